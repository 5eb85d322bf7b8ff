using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Platform.Overlay;

/// <summary>
/// Short messages in a dark pill near the bottom of the screen, over everything, one at a time in the
/// order they were asked for. They never take the pointer and never pause the game; each fades in, stays
/// <see cref="Seconds"/> of real time and fades out.
/// </summary>
public static class Toasts
{
    public const float Seconds = 2.5f;
    const float Fade = 0.2f;
    const int MaxQueued = 20;
    const int MaxLength = 160;

    sealed class Board
    {
        public required SceneObject Root;
        public required CanvasGroup Group;
        public required Text Text;
        public readonly Queue<string> Waiting = new();
        public string? Current;
        public float ShownAt;
        public readonly List<string> History = new();
    }

    [PerLaunch] static Board? _board;

    /// <summary>The toast on screen now, or null.</summary>
    public static string? Showing => _board?.Current;

    /// <summary>Every toast shown or queued in this launch, oldest first.</summary>
    public static IReadOnlyList<string> History => _board?.History ?? (IReadOnlyList<string>)Array.Empty<string>();

    public static void Show(string message)
    {
        message = Clean(message);
        if (message.Length == 0) return;
        var b = Get();
        b.History.Add(message);
        if (b.Waiting.Count >= MaxQueued) b.Waiting.Dequeue();
        b.Waiting.Enqueue(message);
        if (b.Current is null) Next(b);
    }

    static string Clean(string? s)
    {
        s = new string((s ?? "").Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Trim();
        return s.Length > MaxLength ? s[..(MaxLength - 1)] + "…" : s;
    }

    static Board Get()
    {
        if (_board is { Root.IsDestroyed: false } b) return b;
        var root = OverlayUi.Screen("Toasts", 1000);
        var pill = OverlayUi.Element(root.Transform, "Toast", new Vector2(1100, 110), new Vector2(0, 150), new Vector4(0.5f, 0, 0.5f, 0));
        var img = pill.AddComponent<Image>();
        img.Color = OverlayUi.PillColor;
        img.CornerRadius = 55;
        img.OutlineColor = OverlayUi.ButtonRim;
        img.OutlineWidth = 4;
        img.Shadow = true;
        img.RaycastTarget = false;
        var group = pill.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var text = OverlayUi.Label(pill.Transform, "", 44, CragRescue.Engine.Rendering.Color.White, new Vector2(1040, 100), Vector2.Zero, OverlayUi.PillOutline, 3);
        pill.SetActive(false);
        _board = new Board { Root = pill, Group = group, Text = text };
        PlatformHost.Current.EveryFrame(Tick);
        return _board;
    }

    

    static void Next(Board b)
    {
        if (b.Waiting.Count == 0)
        {
            b.Current = null;
            b.Root.SetActive(false);
            return;
        }
        b.Current = b.Waiting.Dequeue();
        b.Text.Value = b.Current;
        b.ShownAt = Time.RealTime;
        b.Group.Alpha = 0;
        b.Root.SetActive(true);
    }

    static void Tick()
    {
        var b = _board;
        if (b?.Current is null || b.Root.IsDestroyed) return;
        float age = Time.RealTime - b.ShownAt;
        b.Group.Alpha = Math.Clamp(MathF.Min(age / Fade, (Seconds - age) / Fade), 0f, 1f);
        if (age >= Seconds) Next(b);
    }
}
