using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The click action of a promotion button, given once: a page that opens again must not give its button a
/// second action (each would open the link again), and a button whose scene already calls the operation
/// needs none from code.
/// </summary>
static class PromoButton
{
    public static void ClickOnce(Behaviour owner, Action action, ref bool added)
    {
        if (added || owner.SceneObject.GetComponent<Button>() is not { } button) return;
        added = true;
        var name = action.Method.Name;
        if (button.OnClick.calls.Exists(c => c.target == owner.SceneObject && c.method == name)) return;
        button.OnClick.AddListener(action);
    }
}
