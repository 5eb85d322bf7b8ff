using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The back key on a popup presses the popup's own way out (its close, collect or claim button), but only
/// once that button has come up: the popups hold their buttons back for a moment on purpose, and the back
/// key must not skip that. A press before then does nothing, and the popup keeps the key; nothing under it
/// is closed in its place.
/// </summary>
public class PopupBackKey : Behaviour
{
    /// <summary>The buttons that close the popup; the first one showing is pressed (variants have one each).</summary>
    public Button?[] buttons = Array.Empty<Button?>();

    BackKey.Entry? _entry;

    protected override void OnEnable() => Register();

    protected override void OnDisable()
    {
        _entry?.Dispose();
        _entry = null;
    }

    void Register()
    {
        _entry?.Dispose();
        _entry = BackKey.Open(SceneObject, Back);
    }

    void Back()
    {
        var shown = buttons.FirstOrDefault(b => b is not null && b.IsActiveAndEnabled && b.Interactable && Popped(b));
        if (shown is not null) shown.Click();
        if (SceneObject.ActiveInHierarchy) Register();
    }

    /// <summary>Fully grown: a button still popping in is not there yet.</summary>
    static bool Popped(Button b) => b.Transform.LocalScale.X >= 0.99f && b.Transform.LocalScale.Y >= 0.99f;
}
