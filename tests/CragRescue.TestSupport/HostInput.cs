using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Input;

namespace CragRescue.TestSupport;

/// <summary>What a player's hand does, for every fixture: a click on a UI element and a press of the back key,
/// each held across frames and followed by the frame that answers it.</summary>
public static class HostInput
{
    /// <summary>The pointer goes down and up on the element over two frames, then one frame more.</summary>
    public static void Click(this HeadlessHost host, SceneObject element)
    {
        host.ClickUi(element);
        host.StepInput();
        host.Step();
    }

    /// <summary>Escape held for a frame, then let go.</summary>
    public static void PressEscape(this HeadlessHost host)
    {
        host.Input.KeyDown(KeyCode.Escape);
        host.Input.Idle();
        host.Input.KeyUp(KeyCode.Escape);
        host.StepInput();
        host.Step();
    }
}
