namespace CragRescue.Engine.UI;

/// <summary>
/// Whether the pointer is on the UI this frame, for game code that reads the pointer itself: the swipe
/// asks <see cref="IsOverUi"/> so that pressing a button does not also cut a rope. Set at the input
/// stage, before any behaviour runs.
/// </summary>
public static class UiPointer
{
    [PerLaunch] static bool _over;
    [PerLaunch] static bool _pressStartedOverUi;
    [PerLaunch] static Graphic? _hovered;

    /// <summary>The pointer is over a UI element that catches it (or over a letterbox bar).</summary>
    public static bool IsOverUi => _over;

    /// <summary>The present press (or the last one) began on the UI.</summary>
    public static bool PressStartedOverUi => _pressStartedOverUi;

    /// <summary>The topmost graphic under the pointer that catches it, if any.</summary>
    public static Graphic? Hovered => _hovered;

    internal static void Set(bool over, Graphic? hovered, bool? pressStarted)
    {
        _over = over;
        _hovered = hovered;
        if (pressStarted is bool p) _pressStartedOverUi = p;
    }
}
