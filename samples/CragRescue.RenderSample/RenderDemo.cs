/*
 * Build puts the whole scene together in one pass: it resets the render settings, places the
 * camera, then runs four builders for the landscape, the character, the effects and the page. The
 * builders create world objects through Prop and page elements through Ui, Label and Panel, and
 * they pass nothing to one another; what they share is hard-coded coordinates, so moving a cliff
 * means moving the rope anchors too. After that the nested behaviours take over: Swing and
 * BladeStroke compute positions from Time.GameTime, SaggingRope redraws its line towards its
 * target, and PlayAfter starts a particle effect late. Each is added to the object it drives and
 * configured right after it is added.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.RenderSample;

/// <summary>
/// A small scene built in code that shows everything the renderer and the UI do: a lit low-poly
/// cliff with trees, rocks and clouds, a character hanging on ropes, the blade's trail, a burst and a
/// fire, and a level page with a fill bar, a countdown and buttons. This sample opens it; the engine's
/// screenshot tests photograph it. It is not one of the game's scenes.
/// </summary>
public static class RenderDemo
{
    public static void Build(GameRuntime runtime)
    {
        // RenderSettings is static, so values left by an earlier scene would carry over into this
        // one without the reset.
        RenderSettings.ResetToDaylight();
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 3.2f, -11f);
        // LookAt works from the current position, so it must come after the position is set. The
        // camera ends up 11 units back on the negative z side, which makes smaller z values nearer
        // to the viewer, and looks down by about 4 degrees.
        camObj.Transform.LookAt(new Vector3(0, 2.4f, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 52f;

        BuildLandscape();
        BuildHangingCharacter();
        BuildEffects();
        BuildPage();
    }

    /// <summary>
    /// Creates one mesh object. Position, scale and yaw are local: without a parent they are world
    /// values, but under a parent they are also multiplied by its scale, as with the crate's band
    /// and the torch's fire.
    /// </summary>
    static SceneObject Prop(string name, string mesh, Material material, Vector3 at, Vector3 scale, float yaw = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        o.Transform.LocalRotation = Mathf.Euler(0, yaw, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Get(mesh);
        r.SharedMaterial = material;
        return o;
    }

    static void BuildLandscape()
    {
        var grass = Materials.Get("grass");
        var dirt = Materials.Get("dirt");
        var stone = Materials.Get("stone");
        var white = Materials.Get("white");
        Prop("Ground", "plane", grass, new Vector3(0, 0, 8), new Vector3(6, 1, 3));
        Prop("Far meadow", "plane", Materials.Get("leaf"), new Vector3(0, -0.6f, 60), new Vector3(20, 1, 4));
        // A cliff on each side: stacked boxes with a grass cap, the crags the ropes hang from.
        foreach (var side in new[] { -1f, 1f })
        {
            // The sign mirrors everything: x becomes -6.2 or 6.2, and the yaw flips with it. The
            // ledge subtracts side * 1.5, which gives -4.7 or 4.7, so both ledges stick out
            // towards the middle.
            float x = side * 6.2f;
            Prop("Cliff", "box", dirt, new Vector3(x, 2.4f, 1.5f), new Vector3(3.2f, 4.8f, 4f), side * 8);
            // The cap's centre is at 4.95 and its height is 0.35, so it spans 4.775 to 5.125 and
            // overlaps the cliff, which ends at 4.8, leaving no gap. The plants on top stand at
            // 5.1, just below the cap's surface, so their feet do not float.
            Prop("Cliff top", "box", grass, new Vector3(x, 4.95f, 1.5f), new Vector3(3.5f, 0.35f, 4.3f), side * 8);
            Prop("Ledge", "box", stone, new Vector3(x - side * 1.5f, 1.1f, 0.2f), new Vector3(1.2f, 0.9f, 1.6f), side * 20);
        }
        Prop("Tree", "tree", white, new Vector3(-6.4f, 5.1f, 2.2f), new Vector3(1.3f));
        Prop("Pine", "pine", white, new Vector3(-5.2f, 5.1f, 2.9f), new Vector3(1.1f));
        Prop("Pine", "pine:1", white, new Vector3(6.8f, 5.1f, 2.6f), new Vector3(1.35f));
        Prop("Bush", "bush", white, new Vector3(5.1f, 5.1f, 1.1f), new Vector3(0.9f));
        Prop("Tree", "tree:2", white, new Vector3(3.4f, 0, 9.5f), new Vector3(1.6f));
        Prop("Tree", "tree:1", white, new Vector3(-3.8f, 0, 12f), new Vector3(1.8f));
        Prop("Pine", "pine:2", white, new Vector3(-9f, 0, 18f), new Vector3(2.4f));
        Prop("Pine", "pine", white, new Vector3(10f, 0, 20f), new Vector3(2.6f));
        Prop("Rock", "rock", white, new Vector3(-1.8f, 0.2f, 4.5f), new Vector3(1.4f), 30);
        Prop("Rock", "rock:2", white, new Vector3(2.2f, 0.15f, 5.5f), new Vector3(1.1f), 75);
        Prop("Rock", "rock:3", white, new Vector3(0.6f, 0.1f, 3.2f), new Vector3(0.7f), 10);
        Prop("Bush", "bush:2", white, new Vector3(-0.9f, 0, 6.5f), new Vector3(1.1f));
        Prop("Cloud", "cloud", Materials.Get("cloud"), new Vector3(-5f, 8.5f, 16f), new Vector3(3.2f, 2.4f, 2.4f));
        Prop("Cloud", "cloud:1", Materials.Get("cloud"), new Vector3(6f, 9.5f, 22f), new Vector3(4f, 3f, 3f));
        Prop("Cloud", "cloud:2", Materials.Get("cloud"), new Vector3(1f, 11f, 35f), new Vector3(5f, 3.5f, 3.5f));
        // A fence along the meadow: one mesh and one material many times, drawn in one call.
        for (int i = 0; i < 9; i++)
        {
            // Nine posts stand 0.9 apart, from x = -3.6 to 3.6.
            Prop("Fence post", "cylinder:6", Materials.Get("wood"), new Vector3(-3.6f + i * 0.9f, 0.35f, 7.5f), new Vector3(0.14f, 0.35f, 0.14f));
            // A rail joins a post to the one before it, so the first post has none. For i = 1 the
            // rail is centred at -3.15, halfway between the posts at -3.6 and -2.7, and its length
            // of 0.9 fills the gap exactly.
            if (i > 0) Prop("Fence rail", "box", Materials.Get("wood"), new Vector3(-4.05f + i * 0.9f, 0.45f, 7.5f), new Vector3(0.9f, 0.09f, 0.06f), 0);
        }
        // A pond in the distance, see-through.
        Prop("Pond", "cylinder:20", Materials.Get("water"), new Vector3(-4.5f, 0.02f, 14f), new Vector3(4f, 0.02f, 2.5f));
    }

    static void BuildHangingCharacter()
    {
        // The climber: a capsule body, a head, and a red cap, swinging gently.
        var holder = new SceneObject("Climber");
        // The holder has no mesh and keeps its default scale, so the body parts below are laid out
        // in plain units around it and move as one when Swing moves it. The position is set before
        // Swing is added because Swing takes it as its rest point.
        holder.Transform.Position = new Vector3(0.2f, 2.2f, 0.3f);
        holder.AddComponent<Swing>();
        Prop("Body", "capsule", Materials.Get("blue"), new Vector3(0, 0, 0), new Vector3(0.55f, 0.42f, 0.55f), 0, holder.Transform);
        Prop("Head", "sphere", Materials.Get("skin"), new Vector3(0, 0.72f, 0), new Vector3(0.5f), 0, holder.Transform);
        Prop("Cap", "sphere", Materials.Get("red"), new Vector3(0, 0.86f, 0), new Vector3(0.52f, 0.28f, 0.52f), 0, holder.Transform);
        // The eyes have a negative z to sit on the side of the head that faces the camera.
        Prop("Eye", "sphere", Materials.Get("black"), new Vector3(-0.1f, 0.75f, -0.23f), new Vector3(0.07f), 0, holder.Transform);
        Prop("Eye", "sphere", Materials.Get("black"), new Vector3(0.1f, 0.75f, -0.23f), new Vector3(0.07f), 0, holder.Transform);

        // Three ropes from the cliff edges and a stake above, sagging to the climber's shoulders.
        var anchors = new[] { new Vector3(-4.4f, 5.0f, 0.4f), new Vector3(4.5f, 5.0f, 0.4f), new Vector3(0.9f, 6.6f, 0.6f) };
        foreach (var a in anchors)
        {
            Prop("Stake", "cylinder:8", Materials.Get("darkwood"), a + new Vector3(0, 0.2f, 0), new Vector3(0.16f, 0.32f, 0.16f));
            var rope = new SceneObject("Rope");
            var line = rope.AddComponent<LineRenderer>();
            line.StartWidth = line.EndWidth = 0.11f;
            // SaggingRope takes its number of points from here and divides by the count less one,
            // so the count must be at least 2. More points give a smoother curve.
            line.PositionCount = 16;
            var sag = rope.AddComponent<SaggingRope>();
            sag.from = a;
            sag.to = holder.Transform;
            sag.offset = new Vector3(0, 0.3f, 0);
        }
        // Two more ropes in the background hold a crate.
        var crate = Prop("Crate", "box", Materials.Get("wood"), new Vector3(-2.6f, 3.1f, 2.5f), new Vector3(0.7f), 15);
        // The band is a child of the crate, so its size is relative: 1.04 makes it stand out 2% on
        // each side, which keeps its faces from coinciding with the crate's.
        Prop("Band", "box", Materials.Get("darkwood"), Vector3.Zero, new Vector3(1.04f, 0.22f, 1.04f), 0, crate.Transform);
        foreach (var a in new[] { new Vector3(-3.9f, 5.0f, 2.6f), new Vector3(-1.2f, 5.9f, 2.8f) })
        {
            var rope = new SceneObject("Rope");
            var line = rope.AddComponent<LineRenderer>();
            line.StartWidth = line.EndWidth = 0.09f;
            line.PositionCount = 12;
            var sag = rope.AddComponent<SaggingRope>();
            sag.from = a;
            sag.to = crate.Transform;
            // Half of the crate's 0.7 scale, so the ropes end at its top face rather than its
            // centre.
            sag.offset = new Vector3(0, 0.35f, 0);
        }
    }

    static void BuildEffects()
    {
        var blade = new SceneObject("Blade");
        var trail = blade.AddComponent<TrailRenderer>();
        trail.Time = 0.45f;
        trail.StartWidth = 0.5f;
        trail.EndWidth = 0f;
        trail.StartColor = Color.Hex("#F4FDFF");
        trail.EndColor = Color.Hex("#3FB6F0").WithAlpha(0.5f);
        blade.AddComponent<BladeStroke>();

        var burstAt = new SceneObject("Burst");
        burstAt.Transform.Position = new Vector3(2.6f, 1.1f, 2.2f);
        var burst = burstAt.AddComponent<ParticleEffect>();
        // PlayAfter starts this effect instead, so it must not start by itself as well.
        burst.PlayOnEnable = false;
        burst.Preset = ParticlePreset.Explosion;
        burstAt.AddComponent<PlayAfter>().delay = 0.8f;

        var coinsAt = new SceneObject("Coins");
        coinsAt.Transform.Position = new Vector3(-2.2f, 1.0f, 0.8f);
        var coins = coinsAt.AddComponent<ParticleEffect>();
        coins.PlayOnEnable = false;
        coins.Preset = ParticlePreset.Coins;
        coinsAt.AddComponent<PlayAfter>().delay = 0.6f;

        var torch = Prop("Torch", "cylinder:8", Materials.Get("darkwood"), new Vector3(4.9f, 5.4f, 0.8f), new Vector3(0.12f, 0.35f, 0.12f));
        var fireAt = new SceneObject("Fire", torch.Transform);
        // The torch's y scale of 0.35 applies here, so 1.2 puts the fire 0.42 above the torch's
        // centre.
        fireAt.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        fireAt.AddComponent<ParticleEffect>().Preset = ParticlePreset.Fire;
    }

    /// <summary>
    /// Creates an element placed relative to its parent's rectangle. Equal anchors pin it to one
    /// point, and size is then its real size; anchors from zero to one stretch it with the parent,
    /// and size is added to the parent's, so negative values make margins. The pivot is the
    /// element's own point that position places.
    /// </summary>
    static SceneObject Ui(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        o.Transform.LocalPosition = new Vector3(position, 0);
        return o;
    }

    /// <summary>
    /// The text stretches over its whole parent, so alignment alone decides where it sits. To get
    /// margins, change the SizeDelta afterwards, as the hint card does.
    /// </summary>
    static Text Label(Transform parent, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = Ui("Label", parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    static Image Panel(SceneObject o, Color color, float radius, float bevel = 0, bool shadow = true)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.Bevel = bevel;
        img.Shadow = shadow;
        return img;
    }

    static void BuildPage()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var page = new SceneObject("LevelPage", canvasObj.Transform);
        var group = page.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        var p = page.Transform;
        var ink = Color.Hex("#3B2A1E");
        var cream = Color.Hex("#FFF7E6");

        // Top left: the level badge.
        var badge = Ui("LevelBadge", p, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -36), new Vector2(330, 112));
        Panel(badge, Color.Hex("#FFF3D6"), 56, bevel: 8).OutlineColor = Color.Hex("#E8B04A");
        // Panel has just added the Image, so the lookup cannot come back null.
        badge.GetComponent<Image>()!.OutlineWidth = 5;
        var lvl = Label(badge.Transform, "关卡 12", 58, ink);
        lvl.ShadowColor = Color.Hex("#E8C88A");
        lvl.ShadowOffset = new Vector2(0, 3);

        // Top centre: progress to the boss level.
        var bar = Ui("BossBar", p, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(640, 64));
        Panel(bar, Color.Hex("#5A3E2B").WithAlpha(0.85f), 32, shadow: true);
        // The fill is 16 smaller than the bar both ways, 624 by 48, which leaves an 8 margin all
        // round. Its radius of 24 is half its height, as 32 is for the bar, so both have fully
        // round ends.
        var fillObj = Ui("Fill", bar.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-16, -16));
        var fill = Panel(fillObj, Color.Hex("#7DD35A"), 24, shadow: false);
        fill.ImageType = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;
        // The text is not derived from FillAmount, so change both together.
        var barText = Label(bar.Transform, "Boss 65%", 38, Color.White);
        barText.OutlineColor = Color.Hex("#3B2A1E");
        barText.OutlineWidth = 3;

        // Top right: coins.
        var coins = Ui("Coins", p, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -36), new Vector2(300, 100));
        Panel(coins, Color.Hex("#3B2A1E").WithAlpha(0.78f), 50, shadow: true);
        var coinIcon = Ui("CoinIcon", coins.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76));
        coinIcon.AddComponent<Image>().Sprite = Sprite.Create(BuiltinTextures.Get("coin"));
        // Stretched from the left edge: it starts at 104, just past the icon, which ends at 14 +
        // 76 = 90. Its width is 300 - 124 = 176, so it ends at 280 and leaves 20 free on the
        // right.
        var coinText = Ui("Count", coins.Transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(104, 0), new Vector2(-124, 0));
        var ct = coinText.AddComponent<Text>();
        ct.Value = "1 250";
        ct.FontSize = 54;
        ct.Color = Color.Hex("#FFD95A");
        ct.Alignment = TextAnchor.MiddleLeft;

        // Right side: the countdown dial.
        var dial = Ui("Countdown", p, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-60, 120), new Vector2(150, 150));
        var ring = dial.AddComponent<Image>();
        ring.Color = Color.Hex("#3B2A1E").WithAlpha(0.7f);
        ring.ImageType = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        // The dial is three nested layers of 150, 132 and 98, so the dark rim shows 9 wide and the
        // sweep 17 wide. Face is created after Time so that it covers the sweep's middle.
        var hand = Ui("Time", dial.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-18, -18));
        var sweep = hand.AddComponent<Image>();
        sweep.Color = Color.Hex("#FFB347");
        sweep.ImageType = ImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillOrigin = 2;
        sweep.FillAmount = 0.7f;
        var face = Ui("Face", dial.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-52, -52));
        var faceImg = face.AddComponent<Image>();
        faceImg.Color = cream;
        faceImg.ImageType = ImageType.Filled;
        faceImg.FillMethod = FillMethod.Radial360;
        Label(face.Transform, "7", 60, ink);

        // Bottom right: the boss button and a retry button.
        var boss = Ui("BossButton", p, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-50, 60), new Vector2(400, 132));
        Panel(boss, Color.Hex("#F07C3A"), 40, bevel: 12).OutlineColor = Color.Hex("#FFF1D6");
        boss.GetComponent<Image>()!.OutlineWidth = 5;
        boss.AddComponent<Button>();
        var bossText = Label(boss.Transform, "杀怪物", 66, Color.White);
        bossText.OutlineColor = Color.Hex("#9A3C12");
        bossText.OutlineWidth = 4;

        // The boss button takes up 50 to 450 from the right edge, so an offset of 480 leaves a gap
        // of 30 between the two.
        var retry = Ui("RetryButton", p, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-480, 60), new Vector2(260, 132));
        Panel(retry, Color.Hex("#4FA8E8"), 40, bevel: 12).OutlineColor = Color.Hex("#EAF6FF");
        retry.GetComponent<Image>()!.OutlineWidth = 5;
        retry.AddComponent<Button>();
        var retryText = Label(retry.Transform, "Retry", 56, Color.White);
        retryText.OutlineColor = Color.Hex("#1E5F94");
        retryText.OutlineWidth = 4;

        // Bottom left: a hint card.
        var hint = Ui("Hint", p, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 60), new Vector2(560, 132));
        Panel(hint, cream.WithAlpha(0.92f), 28, shadow: true);
        var ht = Label(hint.Transform, "Swipe across the ropes to drop the climber!", 36, ink, TextAnchor.MiddleLeft);
        // Replaces the zero size Label gave it: the text area becomes 512 by 112, with margins of
        // 24 at the sides and 10 above and below.
        ht.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-48, -20);
    }

    /// <summary>Draws a rope between a fixed point and an object as a hanging curve.</summary>
    sealed class SaggingRope : Behaviour
    {
        public Vector3 from;
        public Transform? to;
        public Vector3 offset;

        /// <summary>
        /// Recomputes every point from the target's present position, in the late callback so that
        /// the rope's end follows the move Swing made in OnUpdate. The offset is added in world
        /// axes and does not turn with the target. Without a target the line is left as it is.
        /// </summary>
        protected override void OnLateUpdate()
        {
            if (to is null) return;
            var line = GetComponent<LineRenderer>()!;
            var end = to.Position + offset;
            int n = line.PositionCount;
            // The dip grows with the length: a rope of 5 units hangs 0.4 below the straight line
            // at its middle.
            float sag = Vector3.Distance(from, end) * 0.08f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)(n - 1);
                // The factor 4t(1 - t) is 0 at both ends, so the rope stays attached, and 1 at the
                // middle. At t = 0.25 it is 0.75, so a sag of 0.4 lowers that point by 0.3.
                line.SetPosition(i, Vector3.Lerp(from, end, t) - Vector3.UnitY * (4 * sag * t * (1 - t)));
            }
        }
    }

    /// <summary>Rocks its object like a body hanging from ropes.</summary>
    sealed class Swing : Behaviour
    {
        Vector3 _home;
        protected override void OnStart() => _home = Transform.Position;
        protected override void OnUpdate()
        {
            float t = Time.GameTime;
            // Each frame is computed from the rest point, not from the last position, so nothing
            // drifts. The sideways swing takes about 3.7 seconds; the vertical bob runs at twice
            // that rate, and the 6 degree tilt below keeps in phase with the sideways swing.
            Transform.Position = _home + new Vector3(MathF.Sin(t * 1.7f) * 0.12f, MathF.Sin(t * 3.4f) * 0.02f, 0);
            Transform.LocalRotation = Mathf.Euler(0, 0, MathF.Sin(t * 1.7f) * 6f);
        }
    }

    /// <summary>Moves the blade along a swipe across the ropes, again and again.</summary>
    sealed class BladeStroke : Behaviour
    {
        protected override void OnUpdate()
        {
            // A looping figure across the ropes, never resting, so the trail is always there.
            float t = Time.GameTime * 2.2f;
            // With y at twice the rate of x, the path is a figure of eight lying on its side,
            // about 2.9 seconds a loop, with x within 3.4 of the centre and y between 2.7 and 4.5.
            // The z of -0.8 keeps the blade in front of the ropes.
            Transform.Position = new Vector3(MathF.Sin(t) * 3.4f, 3.6f + MathF.Sin(t * 2f) * 0.9f, -0.8f);
        }
    }

    /// <summary>Starts its particle effect after a delay.</summary>
    sealed class PlayAfter : Behaviour
    {
        public float delay;
        /// <summary>
        /// The delay is assigned after AddComponent returns, so it is read here in OnStart and not
        /// any earlier. Go is called by name, so it must keep taking no parameters.
        /// </summary>
        protected override void OnStart() => Invoke(nameof(Go), delay);
        public void Go() => GetComponent<ParticleEffect>()?.Play();
    }
}
