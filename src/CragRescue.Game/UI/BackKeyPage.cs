using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// Makes the back key press this page's close or back button while the page is open, so Escape does
/// exactly what the button does (its sound, its page switch). Put it on the page object and point
/// <see cref="button"/> at the close button; pages opened later are closed first.
/// </summary>
public class BackKeyPage : Behaviour
{
    public Button? button;

    BackKey.Entry? _entry;

    protected override void OnEnable()
    {
        _entry?.Dispose();
        _entry = BackKey.Open(SceneObject, PressButton);
    }

    protected override void OnDisable()
    {
        _entry?.Dispose();
        _entry = null;
    }

    void PressButton()
    {
        if (button is null) { Log.Error($"back key page '{Name}' has no button to press"); return; }
        button.Click();
    }
}
