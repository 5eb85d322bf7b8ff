using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// The part the two video offer popups share: the variants shown in turn across launches (the next one's
/// index is stored), and buttons that appear only once the offer has been read for three seconds.
/// </summary>
public static class OfferVariants
{
    public const float ButtonsAfter = 3f;

    /// <summary>The stored index, or 0 when it names no variant (an older build had more of them).</summary>
    public static int Stored(string key, int count)
    {
        int i = Preferences.GetInt(key, 0);
        return i >= 0 && i < count ? i : 0;
    }

    /// <summary>Shows variant <paramref name="index"/> alone, sliding in; true when there was one to show.</summary>
    public static bool Show(SceneObject?[] variants, int index)
    {
        foreach (var v in variants) v?.SetActive(false);
        if (index < 0 || index >= variants.Length || variants[index] is not { } shown) return false;
        shown.SetActive(true);
        PopupMotion.SlideIn(shown);
        return true;
    }

    /// <summary>Stores and returns the index after <paramref name="index"/>, back to 0 after the last.</summary>
    public static int Advance(string key, int index, int count)
    {
        int next = index + 1;
        if (next >= count) next = 0;
        Preferences.SetInt(key, next);
        return next;
    }

    public static void HideAll(SceneObject?[] buttons)
    {
        foreach (var b in buttons) b?.SetActive(false);
    }

    /// <summary>Pops in every button that is still hidden.</summary>
    public static void PopInHidden(SceneObject?[] buttons)
    {
        foreach (var b in buttons)
        {
            if (b is null || b.ActiveSelf) continue;
            b.SetActive(true);
            PopupMotion.PopIn(b, 0.4f);
        }
    }

    /// <summary>One frame of the button timer: counts only while no menu ad covers the popup, and shows the
    /// buttons each time three seconds have gathered.</summary>
    public static float Tick(float timer, float dt, Action showButtons)
    {
        if (AdManager.instance is { IsMenuadloaded: true }) return timer;
        timer += dt;
        if (timer < ButtonsAfter) return timer;
        showButtons();
        return 0f;
    }
}
