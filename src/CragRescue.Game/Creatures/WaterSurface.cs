using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

/// <summary>
/// The moving face of a pool: a small grid over this object's unit square (X and Z from −0.5 to 0.5, scaled
/// by the object) whose heights roll with two crossing waves, and a front skirt hanging from the wave line
/// down to <see cref="depth"/>, since from the level camera the pool is seen mostly from the front. A hundred
/// or so vertices moved each frame: cheaper than any texture trick and it reads as water at a glance.
/// <see cref="floaters"/> (glints, leaves) ride the waves.
/// </summary>
public class WaterSurface : Behaviour
{
    public float amplitude = 0.05f;
    public float wavelength = 1.4f;
    public float speed = 1.6f;
    public float depth = 1.5f;
    public int columns = 20;
    public int rows = 3;
    public Transform[] floaters = Array.Empty<Transform>();

    [PerLaunch] static Dictionary<string, Mesh>? _shared;
    Mesh? _mesh;
    Vector3[] _pos = Array.Empty<Vector3>();
    Vector3[] _nrm = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    ushort[] _idx = Array.Empty<ushort>();
    byte[] _col = Array.Empty<byte>();
    float[] _floaterRest = Array.Empty<float>();
    int _skirt;

    public Mesh? SurfaceMesh => _mesh;

    protected override void OnCreate()
    {
        columns = Math.Clamp(columns, 1, 64);
        rows = Math.Clamp(rows, 1, 16);
        int top = (columns + 1) * (rows + 1);
        _skirt = top;
        int n = top + (columns + 1) * 2;
        _pos = new Vector3[n];
        _nrm = new Vector3[n];
        _uv = new Vector2[n];
        _col = new byte[n * 4];
        var idx = new List<ushort>();
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
                _uv[r * (columns + 1) + c] = new Vector2(c / (float)columns, r / (float)rows);
        // Row 0 is the front edge (−Z, toward the camera); faces wind so that they look up.
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = r * (columns + 1) + c, b = a + 1, d = a + columns + 1, e = d + 1;
                idx.AddRange(new[] { (ushort)a, (ushort)d, (ushort)e, (ushort)a, (ushort)e, (ushort)b });
            }
        for (int c = 0; c <= columns; c++)
        {
            _uv[_skirt + c * 2] = new Vector2(c / (float)columns, 0);
            _uv[_skirt + c * 2 + 1] = new Vector2(c / (float)columns, 1);
        }
        // The skirt faces the camera (−Z): top vertex then bottom vertex per column.
        for (int c = 0; c < columns; c++)
        {
            int t0 = _skirt + c * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            idx.AddRange(new[] { (ushort)t0, (ushort)t1, (ushort)b1, (ushort)t0, (ushort)b1, (ushort)b0 });
        }
        _idx = idx.ToArray();
        _floaterRest = new float[floaters.Length];
        for (int i = 0; i < floaters.Length; i++) _floaterRest[i] = floaters[i] is null ? 0 : floaters[i].LocalPosition.Y;
        Shape(0f);
        // One mesh per kind of pool for the whole launch: a level played again finds its pool's mesh (and
        // its copy on the graphics card) already there instead of leaving one more behind each time.
        var s = Scale;
        string key = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{columns}x{rows} {amplitude} {wavelength} {speed} {depth} {s.X}x{s.Y}x{s.Z}");
        _shared ??= new Dictionary<string, Mesh>(StringComparer.Ordinal);
        if (_shared.TryGetValue(key, out var mesh)) mesh.Set(_pos, _nrm, _uv, _idx, _col);
        else _shared[key] = mesh = new Mesh("water surface " + key, _pos, _nrm, _uv, _idx, _col);
        _mesh = mesh;
        var r0 = GetComponent<MeshRenderer>();
        if (r0 is not null) r0.Mesh = _mesh;
    }

    protected override void OnUpdate()
    {
        if (_mesh is null) return;
        Shape(Time.GameTime);
        _mesh.Set(_pos, _nrm, _uv, _idx, _col);
        for (int i = 0; i < floaters.Length; i++)
        {
            var f = floaters[i];
            if (f is null || f.IsDestroyed) continue;
            var lp = f.LocalPosition;
            f.LocalPosition = new Vector3(lp.X, _floaterRest[i] + Height(lp.X * Scale.X, lp.Z * Scale.Z, Time.GameTime), lp.Z);
        }
    }

    Vector3 Scale => Transform.LossyScale;

    /// <summary>Height of the surface above its rest level at a point (in metres along the pool), at time t.</summary>
    public float Height(float x, float z, float t)
    {
        float k = MathF.Tau / Math.Max(0.1f, wavelength);
        return amplitude * (MathF.Sin(k * x - speed * t) + 0.45f * MathF.Sin(k * 1.7f * (x * 0.6f + z * 0.8f) + speed * 1.3f * t));
    }

    void Tint(int vertex, float shade)
    {
        byte v = (byte)(Math.Clamp(shade, 0f, 1f) * 255f);
        int o = vertex * 4;
        _col[o] = v; _col[o + 1] = v; _col[o + 2] = v; _col[o + 3] = 255;
    }

    void Shape(float t)
    {
        var s = Scale;
        float sx = Math.Abs(s.X) > 1e-5f ? s.X : 1f, sy = Math.Abs(s.Y) > 1e-5f ? s.Y : 1f, sz = Math.Abs(s.Z) > 1e-5f ? s.Z : 1f;
        float k = MathF.Tau / Math.Max(0.1f, wavelength);
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
            {
                float lx = c / (float)columns - 0.5f, lz = r / (float)rows - 0.5f;
                float x = lx * sx, z = lz * sz;
                float h = Height(x, z, t);
                // Slopes of the two waves, for a normal that catches the sun as the crests pass.
                float dx = amplitude * (k * MathF.Cos(k * x - speed * t) + 0.45f * k * 1.7f * 0.6f * MathF.Cos(k * 1.7f * (x * 0.6f + z * 0.8f) + speed * 1.3f * t));
                float dz = amplitude * 0.45f * k * 1.7f * 0.8f * MathF.Cos(k * 1.7f * (x * 0.6f + z * 0.8f) + speed * 1.3f * t);
                int i = r * (columns + 1) + c;
                _pos[i] = new Vector3(lx, h / sy, lz);
                _nrm[i] = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                // Crests a shade lighter than troughs, so the waves show even where the sun does not catch them.
                Tint(i, 0.86f + 0.14f * Math.Clamp(h / (amplitude * 1.45f + 1e-6f), -1f, 1f));
                if (r == 0)
                {
                    _pos[_skirt + c * 2] = new Vector3(lx, h / sy, -0.5f);
                    _pos[_skirt + c * 2 + 1] = new Vector3(lx, -depth / sy, -0.5f);
                    _nrm[_skirt + c * 2] = -Vector3.UnitZ;
                    _nrm[_skirt + c * 2 + 1] = -Vector3.UnitZ;
                    Tint(_skirt + c * 2, 0.95f);
                    Tint(_skirt + c * 2 + 1, 0.62f); // darker toward the bottom
                }
            }
    }
}
