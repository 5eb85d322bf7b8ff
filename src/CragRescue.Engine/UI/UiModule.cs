/*
 * Registers UI components as they are enabled and turns their canvas trees into two results: a hit
 * list for the pointer and a list of drawing commands. Both come from the same walk, Layout, which
 * calls Visit recursively from each top canvas downwards. ReadInput runs it without drawing and
 * then settles hover, press and click from the hit list; Render runs it again and also fills the
 * frame, so movement made in between is drawn where it ended. Animate steps fades, video pictures
 * and button visuals. The lists are shared scratch state refilled by each layout, so their
 * contents hold until the next one.
 */
using System.Numerics;
using CragRescue.Engine.Input;
using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.UI;

/// <summary>
/// Lays out every canvas, finds what the pointer is on, runs button clicks (at the input stage, so a
/// behaviour's frame already knows <see cref="UiPointer.IsOverUi"/>), steps cross-fades and button
/// feedback, and builds the frame's UI drawing.
/// </summary>
public sealed class UiModule : RuntimeModule
{
    readonly List<Canvas> _canvases = new();
    readonly List<Graphic> _graphics = new();
    readonly List<Button> _buttons = new();
    readonly List<RawImage> _rawImages = new();
    readonly List<Video.VideoPlayer> _films = new();
    readonly List<Canvas> _roots = new();
    /// <summary>
    /// Filled in drawing order, so a later entry lies on top of an earlier one.
    /// </summary>
    readonly List<HitEntry> _hits = new();
    readonly UiFrame _frame = new();
    /// <summary>
    /// The button the current press began on. It stays set while the pointer slides off, so sliding
    /// back shows it pressed again and a release there still clicks.
    /// </summary>
    Button? _pressed;
    Button? _hover;
    bool _building;

    /// <summary>
    /// One graphic that can stop the pointer. Button is the nearest enabled button at or above it,
    /// and Interactable already combines that button's flag with its canvas groups.
    /// </summary>
    readonly struct HitEntry
    {
        public readonly RectF Screen; // origin bottom left, like the pointer
        public readonly Graphic Graphic;
        public readonly Button? Button;
        public readonly bool Interactable;
        public HitEntry(RectF screen, Graphic graphic, Button? button, bool interactable)
        {
            Screen = screen; Graphic = graphic; Button = button; Interactable = interactable;
        }
    }

    /// <summary>The UI drawing worked out at the last render stage.</summary>
    public UiFrame Frame => _frame;

    protected internal override void ComponentEnabled(Component c)
    {
        switch (c)
        {
            case Canvas cv: _canvases.Add(cv); break;
            // A RawImage is also a Graphic, so this case must stand before the Graphic one; it
            // goes into both lists because it fades and also follows a video.
            case RawImage r: _graphics.Add(r); _rawImages.Add(r); break;
            case Graphic g: _graphics.Add(g); break;
            case Video.VideoPlayer v: _films.Add(v); break;
            case Button b: _buttons.Add(b); break;
        }
    }

    protected internal override void ComponentDisabled(Component c)
    {
        switch (c)
        {
            case Canvas cv: _canvases.Remove(cv); break;
            case RawImage r: _graphics.Remove(r); _rawImages.Remove(r); break;
            case Graphic g: _graphics.Remove(g); break;
            // Dropping the cached texture here keeps the dictionary from holding on to films that
            // are no longer enabled.
            case Video.VideoPlayer v: _films.Remove(v); _filmTextures.Remove(v); break;
            case Button b:
                _buttons.Remove(b);
                // Forgetting the button means that one disabled in mid-press gets no click on
                // release.
                if (ReferenceEquals(_pressed, b)) _pressed = null;
                if (ReferenceEquals(_hover, b)) _hover = null;
                break;
        }
    }

    protected internal override void SceneUnloaded()
    {
        _pressed = null;
        _hover = null;
    }

    // ---- input ----

    protected internal override void ReadInput()
    {
        var input = Runtime.GetModule<InputModule>()?.State;
        if (input is null) { UiPointer.Set(false, null, null); return; }
        // Positions may have changed since the last render, so rectangles are refreshed before
        // testing the pointer. The drawn frame is left untouched.
        Layout(forDrawing: false);
        var pointer = input.PointerPosition;
        bool present = input.PointerPresent;
        Graphic? hitGraphic = null;
        Button? hitButton = null;
        bool over = false;
        if (present)
        {
            // Runs from the topmost graphic down and stops at the first one hit, even if it has no
            // button. A plain panel therefore shields the buttons beneath it.
            for (int i = _hits.Count - 1; i >= 0; i--)
            {
                var h = _hits[i];
                if (!h.Screen.Contains(pointer)) continue;
                over = true;
                hitGraphic = h.Graphic;
                // A button that is not interactable yields null here while over stays true: it
                // takes no click but still keeps the pointer from the scene.
                hitButton = h.Interactable && h.Button is { Interactable: true } b ? b : null;
                break;
            }
            if (!over && InBars(pointer)) over = true;
        }

        if (!ReferenceEquals(_hover, hitButton))
        {
            if (_hover is not null) _hover.IsHovered = false;
            _hover = hitButton;
            if (_hover is not null) _hover.IsHovered = true;
        }

        // Stays null in frames without a new press; otherwise it tells whether the press began
        // over the UI.
        bool? pressStarted = null;
        if (input.PointerPressedThisFrame)
        {
            pressStarted = over;
            _pressed = hitButton;
        }
        // True while the pointer is on the button that was pressed and is either held or was
        // pressed this very frame. The second half covers a tap so short that the held flag is
        // already off.
        if (_pressed is not null) _pressed.IsPressed = input.PointerHeld && ReferenceEquals(_pressed, hitButton) || input.PointerPressedThisFrame && ReferenceEquals(_pressed, hitButton);
        UiPointer.Set(over, hitGraphic, pressStarted);

        if (input.PointerReleasedThisFrame && _pressed is not null)
        {
            // The press is cleared before the click runs, because the handler may disable the
            // button, unload the scene or otherwise come back into this state.
            var pressed = _pressed;
            _pressed = null;
            pressed.IsPressed = false;
            // A click needs press and release on the same button, so sliding off before letting go
            // cancels it.
            if (ReferenceEquals(pressed, hitButton) && pressed.IsActiveAndEnabled && pressed.Interactable)
                pressed.OnClick.Invoke();
        }
    }

    bool InBars(Vector2 pointer)
    {
        // The first enabled letterboxed canvas decides alone; without one there are no bars and
        // the answer is false.
        foreach (var c in _canvases)
        {
            if (!c.Letterbox || !c.IsActiveAndEnabled) continue;
            return !c.ScreenRect.Contains(pointer);
        }
        return false;
    }

    // ---- animation ----

    protected internal override void Animate()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _graphics.Count; i++) _graphics[i].StepFade(dt, udt);
        for (int i = 0; i < _rawImages.Count; i++) _rawImages[i].FollowVideo();
        // Buttons are stepped with unscaled time, so their feedback keeps moving when the game's
        // time scale is zero.
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            b.StepVisuals(udt, GroupInteractable(b.SceneObject));
        }
    }

    /// <summary>
    /// Climbs from the object itself to the root. A group that is not interactable ends the search
    /// with false; one that ignores its parents ends it with true once its own flag has passed.
    /// </summary>
    static bool GroupInteractable(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    // ---- drawing ----

    protected internal override void Render() => Layout(forDrawing: true);

    /// <summary>Lays out every canvas: fills the hit list, and with <paramref name="forDrawing"/> the frame.</summary>
    void Layout(bool forDrawing)
    {
        // A call arriving during a layout returns at once, since it would clear the lists being
        // walked. The finally block lifts the guard even when a component throws, so later frames
        // still lay out.
        if (_building) return;
        _building = true;
        try
        {
            _hits.Clear();
            if (forDrawing)
            {
                _frame.Clear();
                _frame.Width = Screen.Width;
                _frame.Height = Screen.Height;
            }
            _roots.Clear();
            // A canvas below another enabled canvas is not a root: Visit reaches it as an ordinary
            // child, and listing it here would lay it out twice.
            foreach (var c in _canvases)
                if (c.IsActiveAndEnabled && !HasCanvasAbove(c)) _roots.Add(c);
            // Insertion sort by sorting order: stable, so equal orders keep the order the canvases came alive in.
            for (int i = 1; i < _roots.Count; i++)
            {
                var c = _roots[i];
                int j = i - 1;
                while (j >= 0 && _roots[j].SortingOrder > c.SortingOrder) { _roots[j + 1] = _roots[j]; j--; }
                _roots[j + 1] = c;
            }
            Canvas? barsFrom = null;
            foreach (var canvas in _roots)
            {
                float s = canvas.ScaleFactor;
                // Canvas units are centred on zero: a 1920x1080 canvas spans -960 to 960 and -540
                // to 540. The walk starts at the canvas's children, so graphics on the canvas
                // object itself are not visited.
                var rootRect = new RectF(-canvas.ReferenceWidth * 0.5f, -canvas.ReferenceHeight * 0.5f, canvas.ReferenceWidth, canvas.ReferenceHeight);
                var ctx = new Walk(canvas, s, forDrawing);
                var kids = canvas.Transform.Children;
                for (int i = 0; i < kids.Count; i++)
                    Visit(ref ctx, kids[i].SceneObject, rootRect, Vector2.Zero, Vector2.One, 1f, true, true, Color.White, null);
                if (canvas.Letterbox) barsFrom ??= canvas;
            }
            if (forDrawing && barsFrom is not null) AddBars(barsFrom);
            // Comes after all canvases, because commands draw in list order and the film must
            // cover them.
            if (forDrawing) AddFullScreenFilms();
        }
        finally { _building = false; }
    }

    static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>
    /// Flips the canvas rectangle to top-left pixels. In a 1920x1200 window with a 1920x1080
    /// canvas, r.Y is 60 and top is 1200 - 1140 = 60, so the bars cover rows 0 to 60 and 1140 to
    /// 1200. Gaps of half a pixel or less get no bar.
    /// </summary>
    void AddBars(Canvas c)
    {
        var r = c.ScreenRect; // bottom-left origin
        int w = Screen.Width, h = Screen.Height;
        float top = h - (r.Y + r.Height);
        _frame.BarColor = c.LetterboxColor;
        if (r.X > 0.5f) { _frame.Bars.Add(new RectF(0, 0, r.X, h)); _frame.Bars.Add(new RectF(r.X + r.Width, 0, w - r.X - r.Width, h)); }
        if (r.Y > 0.5f) { _frame.Bars.Add(new RectF(0, 0, w, top)); _frame.Bars.Add(new RectF(0, r.Y + r.Height > h ? h : top + r.Height, w, h - top - r.Height)); }
    }

    /// <summary>A full-screen film covers everything: black around it, its shape kept.</summary>
    void AddFullScreenFilms()
    {
        foreach (var film in _films)
        {
            if (!film.FullScreen || !film.IsActiveAndEnabled || film.Width <= 0 || film.Height <= 0) continue;
            if (!film.IsPlaying && !film.IsPaused) continue;
            var texture = FilmTexture(film);
            float w = Screen.Width, h = Screen.Height;
            // The smaller ratio keeps the whole picture visible: a 1280x720 film in a 1920x1200
            // window gets min(1.5, 1.67) = 1.5, so 1920x1080 with 60 pixels of black above and
            // below.
            float s = MathF.Min(w / film.Width, h / film.Height);
            float fw = film.Width * s, fh = film.Height * s;
            // Added before the texture check, so the window is already black while the film has no
            // picture yet.
            _frame.Commands.Add(new UiCommand { Kind = UiCommandKind.Rect, Rect = new RectF(0, 0, w, h), Color = Color.Black });
            if (texture is null) continue;
            _frame.Commands.Add(new UiCommand
            {
                Kind = UiCommandKind.Texture, Rect = new RectF((w - fw) * 0.5f, (h - fh) * 0.5f, fw, fh), Color = Color.White,
                Texture = texture, Source = new RectF(0, 0, film.Width, film.Height), Pivot = new Vector2(0.5f),
            });
        }
    }

    /// <summary>
    /// Keyed by reference, with the frame version last uploaded, so an unchanged frame is not
    /// uploaded again.
    /// </summary>
    readonly Dictionary<Video.VideoPlayer, (Texture2D Texture, int Version)> _filmTextures = new(ReferenceEqualityComparer.Instance);

    Texture2D? FilmTexture(Video.VideoPlayer film)
    {
        // A frame must hold four entries per pixel. If it is missing or of another size, the last
        // picture stays up, or null is returned when there was none.
        var frame = film.CurrentFrameRgba;
        if (frame is null || frame.Length != film.Width * film.Height * 4)
            return _filmTextures.TryGetValue(film, out var last) ? last.Texture : null;
        if (_filmTextures.TryGetValue(film, out var known) && known.Version == film.FrameVersion) return known.Texture;
        // When the lookup failed, known is the default tuple and its Texture is null, so a texture
        // is created; otherwise the existing one is refilled.
        var t = known.Texture ?? new Texture2D(film.Width, film.Height, "film") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        t.SetPixels(frame, film.Width, film.Height);
        _filmTextures[film] = (t, film.FrameVersion);
        return t;
    }

    struct Walk
    {
        public readonly Canvas Canvas;
        public readonly float CanvasScale;
        public readonly bool Drawing;
        public Walk(Canvas canvas, float scale, bool drawing) { Canvas = canvas; CanvasScale = scale; Drawing = drawing; }
    }

    /// <summary>
    /// Places <paramref name="o"/> in its parent's rectangle <paramref name="parentRect"/> (the parent's own
    /// units around its pivot), where the parent maps its units to canvas units by
    /// canvas = <paramref name="origin"/> + <paramref name="scale"/> * local.
    /// </summary>
    void Visit(ref Walk ctx, SceneObject o, RectF parentRect, Vector2 origin, Vector2 scale, float alpha, bool interactable, bool blocks, Color tint, Button? button)
    {
        // Skips the whole subtree; RectTransforms in it keep the rectangles of their last layout.
        if (!o.ActiveInHierarchy) return;
        var t = o.Transform;
        var rt = o.GetComponent<RectTransform>();
        Vector2 aMin, aMax, pivot, size;
        if (rt is not null) { aMin = rt.AnchorMin; aMax = rt.AnchorMax; pivot = rt.Pivot; size = rt.SizeDelta; }
        else { aMin = Vector2.Zero; aMax = Vector2.One; pivot = new Vector2(0.5f); size = Vector2.Zero; }
        var lp = t.LocalPosition;
        // Anchors are fractions of the parent. With a parent from -960 to 960, anchors 0 and 1 and
        // a size delta of -40, the width is 1920 - 40 = 1880, and a centre pivot puts the local
        // rectangle at -940 to 940.
        float ax0 = parentRect.X + parentRect.Width * aMin.X, ax1 = parentRect.X + parentRect.Width * aMax.X;
        float ay0 = parentRect.Y + parentRect.Height * aMin.Y, ay1 = parentRect.Y + parentRect.Height * aMax.Y;
        float w = ax1 - ax0 + size.X, h = ay1 - ay0 + size.Y;
        var pivotInParent = new Vector2(ax0 + (ax1 - ax0) * pivot.X + lp.X, ay0 + (ay1 - ay0) * pivot.Y + lp.Y);
        var local = new RectF(-pivot.X * w, -pivot.Y * h, w, h);

        var ls = t.LocalScale;
        var ownScale = new Vector2(ls.X, ls.Y);
        var btn = o.GetComponent<Button>();
        // The button's feedback scale enters the mapping, so its children and hit area grow with
        // it. From here down graphics belong to this button, until a nested enabled one takes
        // over.
        if (btn is not null && btn.IsActiveAndEnabled) { ownScale *= btn._scale; button = btn; }
        // Builds the mapping handed to the children. With origin 0, scale 1, the pivot at 100 and
        // an own scale of 2, a child point at 10 lands at 100 + 2 * 10 = 120.
        var myOrigin = origin + scale * pivotInParent;
        var myScale = scale * ownScale;
        var c0 = myOrigin + myScale * new Vector2(local.X, local.Y);
        var c1 = myOrigin + myScale * new Vector2(local.XMax, local.YMax);
        // A negative scale mirrors the element and swaps its corners, so minimum and maximum are
        // sorted again.
        var canvasRect = RectF.FromMinMax(Vector2.Min(c0, c1), Vector2.Max(c0, c1));

        var group = o.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            // Ignoring the parents replaces the inherited values; otherwise alphas multiply (0.5
            // in 0.5 gives 0.25) and a false flag above stays false. Alpha has no say in hits: a
            // faded-out page lets the pointer through only if its group stops blocking.
            if (group.IgnoreParentGroups) { alpha = group.Alpha; interactable = group.Interactable; blocks = group.BlocksRaycasts; }
            else { alpha *= group.Alpha; interactable &= group.Interactable; blocks &= group.BlocksRaycasts; }
        }

        float s = ctx.CanvasScale;
        // The canvas centre sits at the window centre, so canvas units are scaled and then shifted
        // by half the window.
        var screenBL = new RectF(Screen.Width * 0.5f + canvasRect.X * s, Screen.Height * 0.5f + canvasRect.Y * s, canvasRect.Width * s, canvasRect.Height * s);
        if (rt is not null)
        {
            rt.Rect = local;
            rt.CanvasRect = canvasRect;
            rt.ScreenRect = screenBL;
        }
        var screenTL = new RectF(screenBL.X, Screen.Height - screenBL.Y - screenBL.Height, screenBL.Width, screenBL.Height);
        // One factor for sizes such as fonts and outlines: the geometric mean of both scales, so
        // scales of 4 and 1 count as 2.
        float unit = s * MathF.Sqrt(MathF.Abs(myScale.X * myScale.Y));
        float rotation = t.LocalEulerAngles.Z;
        // Turns 350 degrees into -10. The sign is flipped when passed on, because drawing angles
        // grow clockwise.
        if (rotation > 180) rotation -= 360;

        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            // Just the button's target graphic takes its tint; children receive the inherited tint
            // unchanged.
            var myTint = button is not null && ReferenceEquals(button.ResolveTarget(), g) ? tint * button._tint : tint;
            if (ctx.Drawing && !(g is not Text && OffScreen(screenTL, pivot, rotation, unit)))
                g.Emit(_frame, new UiLayoutBox(screenTL, alpha, myTint, unit, -rotation, pivot));
            // Recorded whether or not the graphic was drawn, and also for buttons that are not
            // interactable, so that they still block what lies behind.
            if (g.RaycastTarget && blocks)
                _hits.Add(new HitEntry(screenBL, g, button, interactable && (button?.Interactable ?? true)));
        }
        if (ctx.Drawing)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ParticleEffect { IsOnCanvas: true, IsActiveAndEnabled: true } fx && fx.ParticleCount > 0)
                    EmitParticles(fx, myOrigin, alpha, s);

        // Children come after the object's own graphics and particles, which puts them on top both
        // in drawing and in the hit list.
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
            Visit(ref ctx, kids[i].SceneObject, local, myOrigin, myScale, alpha, interactable, blocks, tint, button);
    }

    /// <summary>
    /// Whether a panel or picture at <paramref name="r"/> (top-left pixels) can show nothing on screen: pages
    /// parked outside the window (the cloud curtain between levels) are then not handed to the drawing at all.
    /// The bound is the circle its corners sweep around the pivot, widened by its lip and shadow. Texts are
    /// kept, since a text may run past its rectangle.
    /// </summary>
    static bool OffScreen(RectF r, Vector2 pivot, float rotation, float unit)
    {
        float px = r.X + r.Width * pivot.X, py = r.Y + r.Height * (1 - pivot.Y);
        float margin = 32f * MathF.Max(1f, unit);
        float x0, y0, x1, y1;
        if (rotation == 0f) { x0 = r.X; y0 = r.Y; x1 = r.XMax; y1 = r.YMax; }
        else
        {
            // The farthest corner sets the radius: a 300x400 panel turning about its centre has dx
            // 150 and dy 200, so a reach of 250.
            float dx = MathF.Max(px - r.X, r.XMax - px), dy = MathF.Max(py - r.Y, r.YMax - py);
            float reach = MathF.Sqrt(dx * dx + dy * dy);
            x0 = px - reach; x1 = px + reach; y0 = py - reach; y1 = py + reach;
        }
        return x1 < -margin || y1 < -margin || x0 > Screen.Width + margin || y0 > Screen.Height + margin;
    }

    /// <summary>
    /// Draws an effect that lives on a canvas: its particles sit where they flew from the object's pivot,
    /// in canvas units, faded with the pages above it. Blends are all plain here: the UI has no additive pass.
    /// </summary>
    void EmitParticles(ParticleEffect e, Vector2 pivot, float alpha, float s)
    {
        var home = e.Transform.Position;
        var tint = e.Tint * (e.SharedMaterial?.Color ?? Color.White);
        float k = e.Scale;
        float cx = Screen.Width * 0.5f, cy = Screen.Height * 0.5f;
        foreach (var layer in e.Layers)
        {
            var L = layer.Layer;
            if (layer.Count == 0 || !BuiltinTextures.IsKnown(L.Texture)) continue;
            var tex = BuiltinTextures.Get(L.Texture);
            var source = new RectF(0, 0, tex.Width, tex.Height);
            for (int i = 0; i < layer.Count; i++)
            {
                ref var p = ref layer.Items[i];
                float t = p.Age / p.Life;
                var color = L.ColorAt(t, p.Pick) * tint;
                color.A *= alpha;
                if (color.A <= 0.002f) continue;
                // Half the side, since the rectangle is built outwards from the centre. Growing
                // from 10 to 20, a particle halfway through its life with both factors at 1 gets
                // 7.5.
                float half = (L.SizeStart + (L.SizeEnd - L.SizeStart) * t) * p.Size * k * 0.5f;
                float hw = half, hh = half, angle = p.Rotation;
                // Points the particle along its flight and lengthens it with speed: at speed 10
                // and scale 1 the length factor is 1.6 + 1.2 = 2.8 against 0.6 across. One that
                // barely moves has no usable direction and is left out, and the floor on k
                // prevents division by zero.
                if (L.Stretch && p.Velocity.LengthSquared() > 1e-6f)
                {
                    angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) / Mathf.Deg2Rad;
                    hw = half * (1.6f + p.Velocity.Length() / MathF.Max(k, 1e-3f) * 0.12f);
                    hh = half * 0.6f;
                }
                else if (L.Flutter)
                {
                    // Imitates a tumbling flake: the width follows the cosine but keeps at least
                    // 0.12 of itself when edge-on, while the tilt sways within half a radian.
                    float r = p.Rotation * Mathf.Deg2Rad;
                    hw = half * MathF.Max(0.12f, MathF.Abs(MathF.Cos(r)));
                    angle = MathF.Sin(r * 0.37f) * 0.5f / Mathf.Deg2Rad;
                }
                // The offset from the emitter's world position is added to its canvas pivot. Y is
                // subtracted because screen rows grow downwards: 10 units up at a scale of 0.5 is
                // 5 pixels higher.
                float x = cx + (pivot.X + p.Position.X - home.X) * s;
                float y = cy - (pivot.Y + p.Position.Y - home.Y) * s;
                _frame.Commands.Add(new UiCommand
                {
                    Kind = UiCommandKind.Texture, Rect = new RectF(x - hw * s, y - hh * s, hw * 2 * s, hh * 2 * s),
                    Color = color, Texture = tex, Source = source, Rotation = -angle, Pivot = new Vector2(0.5f),
                });
            }
        }
    }

    /// <summary>The screen rectangle (pixels, origin bottom left) the last layout gave an object's
    /// rectangle, or null when it is not laid out.</summary>
    public static RectF? ScreenRectOf(SceneObject o) => o.GetComponent<RectTransform>()?.ScreenRect;
}
