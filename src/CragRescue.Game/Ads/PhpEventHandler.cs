using CragRescue.Engine;
using CragRescue.Engine.Device;

namespace CragRescue.Game;

/// <summary>Opens the maker's event address with a reference in the browser. Nothing in the game calls it.</summary>
public class PhpEventHandler : Behaviour
{
    [PerLaunch] public static PhpEventHandler? Instance;
    public string EventURL = "";

    protected override void OnCreate() => Instance = this;

    // The reference is a value inside the address, so it is escaped: it can add to the address, never change where it points.
    public void PassEvent(string Reference) => Application.OpenURL(EventURL + Uri.EscapeDataString(Reference ?? ""));
}
