/*
 * Paints the UI's icons from arithmetic: each is a function that maps a point in a unit picture to
 * a colour. Make turns a name into a Painting, which holds a size and a pixel function; no pixel
 * is computed until its Pixel function is called. For a mask, a shape function joins a few
 * distance helpers, taking the smaller distance to unite parts and Cut to remove one; Cover turns
 * the result into alpha. Coloured icons stack layers with Over, back to front, so the order of
 * those calls is the drawing order. The pixel functions share no mutable state, which lets
 * BuiltinTextures run them on worker threads.
 */
using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>
/// The UI's icons, drawn in code from distance shapes so they stay crisp at any size and need no image
/// files. Most are white masks that an image's colour tints ("pause", "play", "retry", "sound", "music",
/// "vibrate", "video", "person", "cross", "check", "lock", "shield", "skull", "rays", "gear", "bulb", "share",
/// "heart", "bubble", "camera", "trophy", "podium"); a few carry their
/// own colours because the game swaps them as sprites without touching the tint: "star" and "key" are
/// gold, "keyslot" is the grey key not yet held, "hand" is a white pointing hand with a dark outline,
/// "button_green" and "button_red" are whole cartoon buttons (the boss level turns the next button red).
/// </summary>
internal static class BuiltinIcons
{
    /// <summary>
    /// BuiltinTextures appends this list to its own for IsKnown and its error text, so it must
    /// match the switch in Make. A name present here but not there passes IsKnown and then throws
    /// in Get.
    /// </summary>
    public static readonly string[] Names =
    {
        "pause", "play", "retry", "sound", "music", "vibrate", "video", "person", "cross", "check", "lock", "shield",
        "skull", "rays", "star", "key", "keyslot", "hand", "button_green", "button_red", "gear", "bulb",
        "share", "heart", "bubble", "camera", "trophy", "podium",
    };

    /// <summary>
    /// Width and height in pixels of every icon except the rays and the buttons. Cover uses it as
    /// its default scale, so a picture of another size must pass its own pixel count to get a
    /// one-pixel edge.
    /// </summary>
    const int Size = 128;

    /// <summary>
    /// Matches names exactly, case included. An unknown name gives null, which BuiltinTextures
    /// turns into an exception listing the known names.
    /// </summary>
    public static Painting? Make(string name) => name switch
    {
        "pause" => Mask(Pause),
        "play" => Mask(Play),
        "retry" => Mask(Retry),
        "sound" => Mask(Sound),
        "gear" => Mask(Gear),
        "trophy" => Mask(Trophy),
        "podium" => Mask(Podium),
        "music" => Mask(Music),
        "vibrate" => Mask(Vibrate),
        "video" => Mask(Video),
        "person" => Mask(Person),
        "cross" => Mask(p => MathF.Min(Segment(p, new(0.26f, 0.26f), new(0.74f, 0.74f), 0.085f), Segment(p, new(0.26f, 0.74f), new(0.74f, 0.26f), 0.085f))),
        "check" => Mask(Check),
        "lock" => Mask(Lock),
        "shield" => Mask(Shield),
        "skull" => Mask(Skull),
        "rays" => Rays(),
        "bulb" => Mask(Bulb),
        "star" => Painted(Size, Size, StarPixel),
        "key" => Painted(Size, Size, p => KeyPixel(p, Color.Hex("#F6C945"), Color.Hex("#B8741A"), Color.Hex("#FFF1A8"))),
        "keyslot" => Painted(Size, Size, p => KeyPixel(p, Color.Hex("#CFC6BA"), Color.Hex("#9A8C7C"), Color.Hex("#E4DDD3"))),
        "hand" => Painted(Size, Size, HandPixel),
        "button_green" => Button(Color.Hex("#6CC84A")),
        "button_red" => Button(Color.Hex("#F0503C")),
        "share" => Mask(Share),
        "heart" => Mask(Heart),
        "bubble" => Mask(Bubble),
        "camera" => Mask(Camera),
        _ => null,
    };

    // ---- shapes: signed distances in texture units (0..1 across, y up), negative inside ----

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The half extents include the rounding: the corner radius is taken off first and added back
    /// as distance, so a larger radius does not enlarge the box. Keep the radius within the smaller
    /// half extent, or the corner arcs cross.
    /// </summary>
    static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        // Folds the point into one quadrant and measures it from the centre of that corner's arc.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        // The first term works outside the inner box, the second inside it. At the centre of a
        // pause bar, q is (-0.04, -0.25), so the result is 0 - 0.04 - 0.06 = -0.1, the distance to
        // the nearer side.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// A line with round ends, r being half its thickness. The two ends must differ, because equal
    /// ends make the division below 0/0.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // The share of the way from a to b at which the line is nearest; clamping to the ends is
        // what rounds them.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Distance to a closed polygon (any winding).</summary>
    static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        // Squared distances are compared throughout, so one square root at the end is enough.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i by one corner and starts at the last, so the first pass handles the closing
        // edge.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // The offset from the nearest point of this edge. Two equal neighbouring corners would
            // give 0/0 here.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Tests whether a ray going right from p crosses this edge. One end is compared with
            // >= and the other with <, so a corner level with p is not counted twice. In the play
            // triangle, (0.5, 0.5) is level with the tip, yet just one edge flips the sign and the
            // point counts as inside.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A ring of radius <paramref name="r"/> and half-thickness <paramref name="t"/> from angle
    /// <paramref name="from"/> counter-clockwise to <paramref name="to"/> (degrees), with round ends.</summary>
    static float Arc(Vector2 p, Vector2 c, float r, float t, float from, float to)
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // The % operator keeps the sign of its left side, so 360 is added before the second %.
        // From 150 to 75 becomes a sweep of 285 degrees; a full turn would become 0.
        float span = ((to - from) % 360f + 360f) % 360f;
        float rel = ((a - from) % 360f + 360f) % 360f;
        // Within the sweep the nearest point lies on the ring itself; beyond it, one of the two
        // end points is nearest, which gives the round caps.
        if (rel <= span) return MathF.Abs(d.Length() - r) - t;
        var e0 = c + Dir(from) * r;
        var e1 = c + Dir(to) * r;
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - t;
    }

    /// <summary>
    /// Unit vector for an angle counted counter-clockwise from the right, so 90 points up.
    /// </summary>
    static Vector2 Dir(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// Turns the point counter-clockwise about c. Applied to a sample point before a shape is
    /// measured, it makes the shape appear turned clockwise.
    /// </summary>
    static Vector2 Rotate(Vector2 p, Vector2 c, float degrees)
    {
        float a = degrees * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
        var d = p - c;
        return c + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
    }

    /// <summary>
    /// Stays negative just where the point is inside the shape and outside the hole.
    /// </summary>
    static float Cut(float shape, float hole) => MathF.Max(shape, -hole);

    /// <summary>How much of a pixel a shape covers, from its distance (a one-pixel soft edge).</summary>
    static float Cover(float d, int pixels = Size) => Math.Clamp(0.5f - d * pixels, 0f, 1f);

    static Color Over(Color under, Color top, float coverage)
    {
        // Colours carry plain, not premultiplied, alpha, so the mixed channels are divided by the
        // resulting alpha. Over a clear base, a half-covered opaque layer keeps its full colour
        // with alpha 0.5; the check below avoids dividing by zero when both are clear.
        float a = top.A * coverage;
        float outA = a + under.A * (1f - a);
        if (outA <= 1e-5f) return Color.Clear;
        return new Color(
            (top.R * a + under.R * under.A * (1f - a)) / outA,
            (top.G * a + under.G * under.A * (1f - a)) / outA,
            (top.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }

    // ---- the masks ----

    /// <summary>Three dots joined by two lines: the link handed on.</summary>
    static float Share(Vector2 p)
    {
        Vector2 a = new(0.7f, 0.74f), b = new(0.3f, 0.5f), c = new(0.7f, 0.26f);
        float dots = MathF.Min(Circle(p, a, 0.12f), MathF.Min(Circle(p, b, 0.12f), Circle(p, c, 0.12f)));
        return MathF.Min(dots, MathF.Min(Segment(p, a, b, 0.04f), Segment(p, b, c, 0.04f)));
    }

    static float Heart(Vector2 p)
    {
        float lobes = MathF.Min(Circle(p, new(0.37f, 0.6f), 0.16f), Circle(p, new(0.63f, 0.6f), 0.16f));
        // The flat top of the triangle stays hidden under the lobes, which meet at about y 0.69,
        // so the notch between them survives.
        float tip = Polygon(p, stackalloc Vector2[] { new(0.225f, 0.56f), new(0.775f, 0.56f), new(0.5f, 0.22f) }) - 0.02f;
        return MathF.Min(lobes, tip);
    }

    /// <summary>A speech bubble with its tail at the lower left.</summary>
    static float Bubble(Vector2 p)
    {
        float body = Box(p, new(0.52f, 0.56f), new(0.3f, 0.2f), 0.16f);
        float tail = Polygon(p, stackalloc Vector2[] { new(0.3f, 0.42f), new(0.46f, 0.38f), new(0.22f, 0.2f) });
        return MathF.Min(body, tail);
    }

    static float Camera(Vector2 p)
    {
        float body = Box(p, new(0.5f, 0.46f), new(0.32f, 0.22f), 0.08f);
        float hump = Box(p, new(0.5f, 0.7f), new(0.12f, 0.06f), 0.03f);
        float lens = Circle(p, new(0.5f, 0.46f), 0.13f);
        float glass = Circle(p, new(0.5f, 0.46f), 0.07f);
        // The glass is joined after the cut; joined earlier, it would be removed with the lens.
        // What remains is a clear ring between radius 0.07 and 0.13.
        return MathF.Min(Cut(MathF.Min(body, hump), lens), glass);
    }

    static float Pause(Vector2 p) => MathF.Min(
        Box(p, new(0.35f, 0.5f), new(0.1f, 0.31f), 0.06f),
        Box(p, new(0.65f, 0.5f), new(0.1f, 0.31f), 0.06f));

    /// <summary>
    /// Subtracting a constant from a distance grows the shape by that much and rounds its corners:
    /// the tip at x 0.78 reaches 0.83. Other polygon shapes here use the same step.
    /// </summary>
    static float Play(Vector2 p) => Polygon(p, stackalloc Vector2[] { new(0.34f, 0.24f), new(0.34f, 0.76f), new(0.78f, 0.5f) }) - 0.05f;

    static float Retry(Vector2 p)
    {
        // A clockwise arrow: mirror a counter-clockwise one.
        p = new Vector2(1f - p.X, p.Y);
        var c = new Vector2(0.5f, 0.48f);
        const float r = 0.28f, end = 75f;
        // Runs counter-clockwise the long way round, 285 degrees, and leaves a 75 degree gap for
        // the head.
        float arc = Arc(p, c, r, 0.07f, 150f, end);
        var tip = c + Dir(end) * r;
        var radial = Dir(end);
        // The radial turned a quarter counter-clockwise, the direction in which the arc travels at
        // its end. The head's base lies across the arc and its point follows this direction into
        // the gap.
        var tangent = new Vector2(-radial.Y, radial.X);
        float head = Polygon(p, stackalloc Vector2[] { tip + radial * 0.17f, tip - radial * 0.17f, tip + tangent * 0.2f }) - 0.015f;
        return MathF.Min(arc, head);
    }

    static float Sound(Vector2 p)
    {
        float body = Box(p, new(0.25f, 0.5f), new(0.08f, 0.12f), 0.025f);
        float cone = Polygon(p, stackalloc Vector2[] { new(0.27f, 0.38f), new(0.27f, 0.62f), new(0.5f, 0.8f), new(0.5f, 0.2f) }) - 0.02f;
        // Both waves are centred on the cone's mouth, and their negative start angles make the
        // sweep pass through 0, to the right.
        float w1 = Arc(p, new(0.5f, 0.5f), 0.14f, 0.04f, -42f, 42f);
        float w2 = Arc(p, new(0.5f, 0.5f), 0.27f, 0.04f, -45f, 45f);
        return MathF.Min(MathF.Min(body, cone), MathF.Min(w1, w2));
    }

    /// <summary>A cog wheel: eight square teeth round a rim, a hole in the middle (the settings button).</summary>
    /// <summary>A cup with two handles on a stem and a foot: achievements.</summary>
    static float Trophy(Vector2 p)
    {
        float cup = MathF.Min(Box(p, new(0.5f, 0.66f), new(0.2f, 0.14f), 0.03f), Circle(p, new(0.5f, 0.54f), 0.2f));
        // The absolute value turns a disc into a ring, here from radius 0.055 to 0.125. The
        // centres lie on the cup's sides, so the inner halves merge with the cup.
        float handles = MathF.Min(MathF.Abs(Circle(p, new(0.3f, 0.64f), 0.09f)) - 0.035f, MathF.Abs(Circle(p, new(0.7f, 0.64f), 0.09f)) - 0.035f);
        float stem = Box(p, new(0.5f, 0.3f), new(0.05f, 0.08f), 0.01f);
        float foot = Box(p, new(0.5f, 0.19f), new(0.17f, 0.045f), 0.02f);
        return MathF.Min(MathF.Min(cup, handles), MathF.Min(stem, foot));
    }

    /// <summary>Three steps, the middle one highest, a star above it: the leaderboard.</summary>
    static float Podium(Vector2 p)
    {
        // The three steps share a bottom at y 0.18. To change a height, move the centre and the
        // half height together.
        float middle = Box(p, new(0.5f, 0.4f), new(0.12f, 0.22f), 0.02f);
        float left = Box(p, new(0.235f, 0.3f), new(0.12f, 0.12f), 0.02f);
        float right = Box(p, new(0.765f, 0.26f), new(0.12f, 0.08f), 0.02f);
        float star = Circle(p, new(0.5f, 0.78f), 0.07f);
        return MathF.Min(MathF.Min(middle, star), MathF.Min(left, right));
    }

    static float Gear(Vector2 p)
    {
        var q = p - new Vector2(0.5f, 0.5f);
        float r = q.Length();
        float a = MathF.Atan2(q.Y, q.X);
        // The cosine peaks eight times per turn; stretching and clamping it flattens peaks and
        // valleys into square teeth. At angle 0 the outer radius is 0.41, at 22.5 degrees 0.31.
        float tooth = Math.Clamp(MathF.Cos(8f * a) * 2.5f, -1f, 1f) * 0.5f + 0.5f;
        float outer = 0.31f + 0.1f * tooth;
        // The second term cuts the hole. The radius difference overstates the distance on the
        // slanted tooth sides, so it is scaled down, which widens the soft edge elsewhere to 1.25
        // pixels.
        return MathF.Max((r - outer) * 0.8f, 0.13f - r);
    }

    static float Music(Vector2 p)
    {
        float h1 = Circle(p, new(0.32f, 0.27f), 0.1f);
        float h2 = Circle(p, new(0.7f, 0.33f), 0.1f);
        float s1 = Box(p, new(0.395f, 0.53f), new(0.03f, 0.26f), 0.01f);
        float s2 = Box(p, new(0.775f, 0.59f), new(0.03f, 0.26f), 0.01f);
        // Its ends line up with the outer sides of the stems and its top lies just above theirs,
        // so the stem ends do not show.
        float beam = Polygon(p, stackalloc Vector2[] { new(0.365f, 0.7f), new(0.805f, 0.76f), new(0.805f, 0.86f), new(0.365f, 0.8f) });
        return MathF.Min(MathF.Min(h1, h2), MathF.Min(MathF.Min(s1, s2), beam));
    }

    static float Vibrate(Vector2 p)
    {
        // The screen sits slightly above centre, leaving a border of 0.13 below and 0.07 above.
        float phone = Cut(Box(p, new(0.5f, 0.5f), new(0.17f, 0.31f), 0.07f), Box(p, new(0.5f, 0.53f), new(0.1f, 0.21f), 0.02f));
        float buzz = MathF.Min(
            MathF.Min(Segment(p, new(0.22f, 0.4f), new(0.22f, 0.6f), 0.035f), Segment(p, new(0.78f, 0.4f), new(0.78f, 0.6f), 0.035f)),
            MathF.Min(Segment(p, new(0.1f, 0.44f), new(0.1f, 0.56f), 0.035f), Segment(p, new(0.9f, 0.44f), new(0.9f, 0.56f), 0.035f)));
        return MathF.Min(phone, buzz);
    }

    static float Video(Vector2 p)
    {
        float body = Box(p, new(0.4f, 0.5f), new(0.26f, 0.2f), 0.07f);
        float lens = Polygon(p, stackalloc Vector2[] { new(0.62f, 0.5f), new(0.88f, 0.7f), new(0.88f, 0.3f) }) - 0.025f;
        return MathF.Min(body, lens);
    }

    /// <summary>A light bulb: the hint.</summary>
    static float Bulb(Vector2 p)
    {
        float glass = MathF.Min(Circle(p, new(0.5f, 0.6f), 0.24f), Box(p, new(0.5f, 0.4f), new(0.11f, 0.08f), 0.03f));
        float band1 = Box(p, new(0.5f, 0.255f), new(0.1f, 0.03f), 0.02f);
        float band2 = Box(p, new(0.5f, 0.175f), new(0.075f, 0.03f), 0.025f);
        return MathF.Min(glass, MathF.Min(band1, band2));
    }

    static float Person(Vector2 p)
    {
        float head = Circle(p, new(0.5f, 0.68f), 0.17f);
        // The last term cuts the body off flat at y 0.1.
        float body = MathF.Max(Box(p, new(0.5f, 0.2f), new(0.31f, 0.26f), 0.25f), 0.1f - p.Y);
        // The cut keeps the shoulders at least 0.05 from the head; at present the body's top, y
        // 0.46, just touches that limit.
        return MathF.Min(head, Cut(body, Circle(p, new(0.5f, 0.68f), 0.22f)));
    }

    static float Check(Vector2 p) => MathF.Min(
        Segment(p, new(0.22f, 0.52f), new(0.42f, 0.3f), 0.085f),
        Segment(p, new(0.42f, 0.3f), new(0.8f, 0.72f), 0.085f));

    static float Lock(Vector2 p)
    {
        float shackle = MathF.Min(Arc(p, new(0.5f, 0.6f), 0.16f, 0.055f, 0f, 180f),
            MathF.Min(Segment(p, new(0.34f, 0.6f), new(0.34f, 0.45f), 0.055f), Segment(p, new(0.66f, 0.6f), new(0.66f, 0.45f), 0.055f)));
        float body = Box(p, new(0.5f, 0.33f), new(0.26f, 0.2f), 0.06f);
        float hole = MathF.Min(Circle(p, new(0.5f, 0.37f), 0.055f), Box(p, new(0.5f, 0.28f), new(0.022f, 0.07f), 0.01f));
        // The keyhole is cut from the body alone, before the shackle is joined. The shackle's legs
        // end inside the body, so no seam shows.
        return MathF.Min(shackle, Cut(body, hole));
    }

    static float Shield(Vector2 p)
    {
        float shape = Polygon(p, stackalloc Vector2[]
        {
            new(0.2f, 0.78f), new(0.5f, 0.88f), new(0.8f, 0.78f), new(0.8f, 0.52f), new(0.75f, 0.36f),
            new(0.63f, 0.21f), new(0.5f, 0.12f), new(0.37f, 0.21f), new(0.25f, 0.36f), new(0.2f, 0.52f),
        }) - 0.02f;
        float tick = MathF.Min(Segment(p, new(0.36f, 0.5f), new(0.47f, 0.39f), 0.045f), Segment(p, new(0.47f, 0.39f), new(0.66f, 0.62f), 0.045f));
        // The tick is a gap, so whatever lies behind the icon shows through it.
        return Cut(shape, tick);
    }

    static float Skull(Vector2 p)
    {
        float head = MathF.Min(Circle(p, new(0.5f, 0.58f), 0.3f), Box(p, new(0.5f, 0.27f), new(0.17f, 0.13f), 0.05f));
        float eyes = MathF.Min(Circle(p, new(0.38f, 0.56f), 0.085f), Circle(p, new(0.62f, 0.56f), 0.085f));
        float nose = Polygon(p, stackalloc Vector2[] { new(0.5f, 0.46f), new(0.455f, 0.38f), new(0.545f, 0.38f) });
        // Two slits about three pixels wide, starting at the jaw's lower edge, split it into three
        // teeth.
        float teeth = MathF.Min(Box(p, new(0.44f, 0.22f), new(0.012f, 0.08f), 0f), Box(p, new(0.56f, 0.22f), new(0.012f, 0.08f), 0f));
        return Cut(Cut(Cut(head, eyes), nose), teeth);
    }

    /// <summary>
    /// Clear pixels stay white too, so texture filtering at the edges does not pull in another
    /// colour and a tint applies evenly.
    /// </summary>
    static Painting Mask(Func<Vector2, float> shape)
        => Painted(Size, Size, p => new Color(1, 1, 1, Cover(shape(p))));

    /// <summary>A soft sunburst for prize pages: fourteen rays fading out from the middle.</summary>
    static Painting Rays() => Painted(256, 256, p =>
    {
        var d = p - new Vector2(0.5f);
        float r = d.Length() * 2f;
        if (r >= 1f) return Color.Clear;
        float a = MathF.Atan2(d.Y, d.X);
        float ray = Math.Clamp((MathF.Cos(a * 14f) - 0.15f) * 3f, 0f, 1f);
        // Zero in the middle, where the rays would run together, about 0.69 at r = 1/6, 0.25
        // halfway out and 0 at the rim.
        float fade = (1f - r) * (1f - r) * Math.Clamp(r * 6f, 0f, 1f);
        return new Color(1, 1, 1, ray * fade);
    });

    // ---- the painted ones ----

    static float StarShape(Vector2 p, float outer)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        var c = new Vector2(0.5f, 0.48f);
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : outer * 0.48f;
            // Starts straight up and steps 36 degrees, alternating points and notches.
            v[i] = c + Dir(90f + i * 36f) * r;
        }
        return Polygon(p, v) - 0.035f;
    }

    static Color StarPixel(Vector2 p)
    {
        float d = StarShape(p, 0.44f);
        // Coverage is already zero this far out, so this just saves work.
        if (d > 0.02f) return Color.Clear;
        var rim = Color.Hex("#D9791A");
        var gold = Color.Lerp(Color.Hex("#FFB224"), Color.Hex("#FFDD55"), Math.Clamp(p.Y * 1.4f - 0.2f, 0f, 1f));
        var c = Over(Color.Clear, rim, Cover(d));
        // Adding to the distance shrinks the shape, so a rim 0.045 wide stays visible around the
        // gold.
        c = Over(c, gold, Cover(d + 0.045f));
        // A glossy streak across the upper left.
        float gloss = StarShape(p, 0.3f);
        // Positive above a line that rises to the right, so the streak reaches lower on the left
        // side.
        float band = (p.Y - 0.52f) - (p.X - 0.5f) * 0.4f;
        if (band > 0f) c = Over(c, Color.Hex("#FFF4B8").WithAlpha(0.65f), Cover(gloss) * Math.Clamp(band * 12f, 0f, 1f));
        return c;
    }

    static float KeyShape(Vector2 q)
    {
        float bow = Cut(Circle(q, new(0.27f, 0.5f), 0.18f), Circle(q, new(0.27f, 0.5f), 0.075f));
        float shaft = Box(q, new(0.6f, 0.5f), new(0.26f, 0.055f), 0.03f);
        float tooth1 = Box(q, new(0.76f, 0.4f), new(0.04f, 0.08f), 0.015f);
        float tooth2 = Box(q, new(0.64f, 0.42f), new(0.035f, 0.06f), 0.015f);
        return MathF.Min(MathF.Min(bow, shaft), MathF.Min(tooth1, tooth2));
    }

    /// <summary>
    /// Both key icons come through here and differ in colours alone, so swapping one for the other
    /// does not shift the outline.
    /// </summary>
    static Color KeyPixel(Vector2 p, Color fill, Color rim, Color shine)
    {
        // Drawn level, shown tilted like a key lying on a table.
        var q = Rotate(p, new(0.5f, 0.5f), 35f);
        float d = KeyShape(q) - 0.02f;
        if (d > 0.02f) return Color.Clear;
        var c = Over(Color.Clear, rim, Cover(d));
        // Shaded by the turned point, so the light follows the key's own upper side and not the
        // picture's.
        var body = Color.Lerp(fill, shine, Math.Clamp((q.Y - 0.45f) * 3f, 0f, 1f) * 0.7f);
        return Over(c, body, Cover(d + 0.035f));
    }

    static float HandShape(Vector2 p)
    {
        float palm = Box(p, new(0.52f, 0.34f), new(0.19f, 0.16f), 0.09f);
        float index = Segment(p, new(0.42f, 0.42f), new(0.42f, 0.84f), 0.075f);
        float k1 = Circle(p, new(0.55f, 0.48f), 0.075f);
        float k2 = Circle(p, new(0.66f, 0.44f), 0.07f);
        float thumb = Segment(p, new(0.34f, 0.32f), new(0.25f, 0.47f), 0.065f);
        return MathF.Min(MathF.Min(palm, index), MathF.Min(MathF.Min(k1, k2), thumb));
    }

    static Color HandPixel(Vector2 p)
    {
        const float line = 0.035f;
        // Shrinking the sample offsets enlarges the drawing 1.25 times about that point; the
        // outline thickens with it.
        p = (p - new Vector2(0.5f, 0.46f)) * 0.8f + new Vector2(0.5f, 0.46f); // fill the picture
        var ink = Color.Hex("#3B2A1E");
        float hand = HandShape(p);
        float cuff = Box(p, new(0.52f, 0.12f), new(0.17f, 0.07f), 0.03f);
        // Hand and cuff are grown together and inked first, so one outline runs round both. The
        // hand is painted last and covers the cuff where they overlap.
        var c = Over(Color.Clear, ink, Cover(MathF.Min(hand, cuff) - line));
        c = Over(c, Color.Hex("#4FB3F0"), Cover(cuff));
        c = Over(c, Color.White, Cover(hand));
        // The creases between the folded fingers.
        float creases = MathF.Min(Segment(p, new(0.495f, 0.43f), new(0.5f, 0.36f), 0.012f), Segment(p, new(0.61f, 0.41f), new(0.62f, 0.35f), 0.012f));
        // Creases count just inside the hand, so no ink lands beyond it.
        return Over(c, ink, Cover(creases) * (hand < 0 ? 1f : 0f));
    }

    /// <summary>A cartoon button the size it is drawn at on the result page (460 × 150 units): a rounded
    /// face with a glossy top, a darker lip below, a cream rim and a soft shadow.</summary>
    static Painting Button(Color face)
    {
        const int w = 464, h = 160;
        float px = w; // distances are in units of the width
        float aspect = (float)h / w;
        var lip = new Color(face.R * 0.68f, face.G * 0.64f, face.B * 0.62f, 1f);
        var rimColor = Color.Hex("#FFF6E0");
        var top = Color.Lerp(face, Color.White, 0.28f);
        return Painted(w, h, p =>
        {
            // Without this scaling, x and y would use different units and the round corners would
            // come out squashed.
            var q = new Vector2(p.X, p.Y * aspect); // square units
            var c = new Vector2(0.5f, 0.5f * aspect);
            float radius = 0.1f;
            // Leaves about 16 pixels above and below, room for the shadow's shift of about 10.
            var half = new Vector2(0.47f, 0.5f * aspect - 0.035f);
            float shadow = Box(q, c + new Vector2(0.004f, -0.022f), half, radius);
            float rim = Box(q, c, half, radius);
            float lipShape = Box(q, c + new Vector2(0, -0.006f), half - new Vector2(0.011f), radius - 0.011f);
            // Shorter than the lip and moved up, so about 12 pixels of lip show below the face and
            // none above. The radius shrinks with the inset to keep the corners parallel to the
            // rim.
            float faceShape = Box(q, c + new Vector2(0, 0.01f), half - new Vector2(0.011f, 0.021f), radius - 0.011f);
            // The factor 30 in place of the pixel count spreads the shadow's edge over 1/30 of the
            // width.
            var col = new Color(0, 0, 0, 0.25f * Math.Clamp(0.5f - shadow * 30f, 0f, 1f));
            col = Over(col, rimColor, Cover(rim, (int)px));
            col = Over(col, lip, Cover(lipShape, (int)px));
            // Runs from 0 at the rim's bottom to 1 at its top. Squaring it below keeps the gloss
            // high up: at mid height the mix is 0.25.
            float shade = Math.Clamp((q.Y - c.Y) / half.Y * 0.5f + 0.5f, 0f, 1f);
            col = Over(col, Color.Lerp(face, top, shade * shade), Cover(faceShape, (int)px));
            return col;
        });
    }

    /// <summary>A picture from a function of the point (0..1 across, y up).</summary>
    static Painting Painted(int w, int h, Func<Vector2, Color> pixel)
        => new(w, h, TextureFilter.Trilinear, TextureWrap.Clamp, (x, y) => pixel(new Vector2((x + 0.5f) / w, 1f - (y + 0.5f) / h)));
}
