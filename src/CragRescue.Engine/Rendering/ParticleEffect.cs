using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>
/// A ready-made effect (explosion, sparks, smoke, fire, water drops, coins, confetti) drawn as
/// camera-facing billboards. Particles live in world space once thrown, so moving the object does not
/// drag old smoke along. Looping effects emit until stopped; one-shot effects stop by themselves.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Rotation, Spin;
        public int Pick;
    }

    internal sealed class LayerState
    {
        public readonly ParticleLayer Layer;
        public Particle[] Items;
        public int Count;
        public float Owed;
        public LayerState(ParticleLayer layer) { Layer = layer; Items = new Particle[Math.Max(1, layer.MaxParticles)]; }
    }

    [PerLaunch] static Random? _visualRandom;
    // Effects draw from their own random source so that a burst of confetti never changes the game's
    // random sequence (a level replayed from its recorded solution must play out the same).
    static Random Rng => _visualRandom ??= new Random(20240611);

    [SceneField] ParticlePreset preset = ParticlePreset.Explosion;
    LayerState[]? _layers;
    bool _emitting;
    float _emitTime;

    /// <summary>Keeps emitting until stopped; unset, the preset decides (smoke and fire loop).</summary>
    [SceneField] public bool? Loop { get; set; }
    [SceneField] public bool PlayOnEnable { get; set; } = true;
    /// <summary>Scales sizes, speeds and distances (1 suits a character-sized blast).</summary>
    [SceneField] public float Scale { get; set; } = 1f;
    /// <summary>Multiplies every particle's colour.</summary>
    [SceneField] public Color Tint { get; set; } = Color.White;
    /// <summary>Seconds a one-shot run emits for effects with a steady rate (0 = the preset's).</summary>
    [SceneField] public float Duration { get; set; }
    /// <summary>Runs on while the game is paused (effects on menu pages).</summary>
    [SceneField] public bool UseUnscaledTime { get; set; }

    /// <summary>The effect's look; changing it while the effect plays starts the new one afresh.</summary>
    public ParticlePreset Preset
    {
        get => preset;
        set
        {
            if (preset == value && _layers is not null) return;
            bool wasPlaying = IsPlaying;
            preset = value;
            _layers = null;
            _emitting = false;
            if (wasPlaying) Play();
        }
    }

    /// <summary>The layers the preset is made of, to tune an effect in code before it plays.</summary>
    public IReadOnlyList<ParticleLayer> LayerSettings => Layers.Select(l => l.Layer).ToArray();

    internal LayerState[] Layers => _layers ??= ParticlePresets.Layers(preset).Select(l => new LayerState(l)).ToArray();

    bool Looping => Loop ?? ParticlePresets.Loops(preset);

    /// <summary>Emitting, or particles still in the air.</summary>
    public bool IsPlaying => _emitting || ParticleCount > 0;
    public bool IsEmitting => _emitting;

    public int ParticleCount
    {
        get
        {
            if (_layers is null) return 0;
            int n = 0;
            foreach (var l in _layers) n += l.Count;
            return n;
        }
    }

    /// <summary>Under a canvas the UI draws the effect over its pages, in canvas units, instead of the
    /// camera (a <see cref="Scale"/> of about 100 suits a 1920 × 1080 canvas).</summary>
    public bool IsOnCanvas { get; private set; }

    protected internal override void OnEnable()
    {
        IsOnCanvas = HasCanvasAbove();
        if (PlayOnEnable) Play();
    }

    bool HasCanvasAbove()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<UI.Canvas>() is not null) return true;
        return false;
    }

    protected internal override void OnDisable() => Stop(clear: true);

    /// <summary>Starts (or restarts) the effect: the bursts go off at once.</summary>
    public void Play()
    {
        _emitting = true;
        _emitTime = 0;
        foreach (var l in Layers)
        {
            l.Owed = 0;
            Emit(l, Scaled(l.Layer.Burst));
        }
        if (!Looping && Layers.All(l => l.Layer.Rate <= 0)) _emitting = false;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles in the air vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear && _layers is not null) foreach (var l in _layers) l.Count = 0;
    }

    /// <summary>Throws <paramref name="count"/> extra particles of the first layer.</summary>
    public void Emit(int count)
    {
        if (Layers.Length > 0) Emit(Layers[0], count);
    }

    static int Scaled(int n) => n <= 0 ? 0 : Math.Max(1, (int)MathF.Round(n * Device.QualitySettings.Current.ParticleDensity));

    void Emit(LayerState s, int count)
    {
        var L = s.Layer;
        var origin = Transform.Position;
        float k = Scale;
        var rng = Rng;
        var dir = L.Direction.LengthSquared() > 0 ? Vector3.Normalize(L.Direction) : Vector3.UnitY;
        for (int i = 0; i < count; i++)
        {
            if (s.Count >= s.Items.Length) return;
            ref var p = ref s.Items[s.Count++];
            p.Position = origin + RandomInBall(rng) * L.ShapeRadius * k;
            float speed = Lerp(L.SpeedMin, L.SpeedMax, (float)rng.NextDouble()) * k;
            p.Velocity = RandomInCone(rng, dir, L.Spread) * speed;
            p.Age = 0;
            p.Life = MathF.Max(0.01f, Lerp(L.LifeMin, L.LifeMax, (float)rng.NextDouble()));
            p.Size = 1f + ((float)rng.NextDouble() * 2f - 1f) * L.SizeJitter;
            p.Rotation = (float)rng.NextDouble() * 360f;
            p.Spin = ((float)rng.NextDouble() * 2f - 1f) * L.Spin;
            p.Pick = rng.Next(1 << 16);
        }
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and emits what the rate owes.</summary>
    internal void Simulate(float scaledDt, float unscaledDt)
    {
        float dt = UseUnscaledTime ? unscaledDt : scaledDt;
        if (dt <= 0 || _layers is null && !_emitting) return;
        var layers = Layers;
        if (_emitting)
        {
            _emitTime += dt;
            float duration = Duration > 0 ? Duration : ParticlePresets.Duration(preset);
            bool stillOn = Looping || _emitTime < duration;
            foreach (var l in layers)
            {
                if (l.Layer.Rate <= 0 || !stillOn) continue;
                l.Owed += l.Layer.Rate * Device.QualitySettings.Current.ParticleDensity * dt;
                int n = (int)l.Owed;
                l.Owed -= n;
                Emit(l, n);
            }
            if (!stillOn) _emitting = false;
        }
        float k = Scale;
        foreach (var s in layers)
        {
            var L = s.Layer;
            var g = L.Gravity * k;
            float keep = MathF.Max(0, 1f - L.Drag * dt);
            for (int i = 0; i < s.Count; i++)
            {
                ref var p = ref s.Items[i];
                p.Age += dt;
                if (p.Age >= p.Life)
                {
                    s.Items[i] = s.Items[--s.Count];
                    i--;
                    continue;
                }
                p.Velocity = (p.Velocity + g * dt) * keep;
                p.Position += p.Velocity * dt;
                p.Rotation += p.Spin * dt;
            }
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Vector3 RandomInBall(Random r)
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1) return v;
        }
        return Vector3.Zero;
    }

    static Vector3 RandomInCone(Random r, Vector3 axis, float spreadDeg)
    {
        float cosMax = MathF.Cos(Math.Clamp(spreadDeg, 0, 180) * Mathf.Deg2Rad);
        float z = 1f - (float)r.NextDouble() * (1f - cosMax);
        float phi = (float)r.NextDouble() * MathF.PI * 2;
        float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var local = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
        // Turn the cone's +Z onto the axis.
        var q = Mathf.LookRotation(axis, MathF.Abs(axis.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY);
        return Vector3.Transform(local, q);
    }
}
