using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

/// <summary>A test bench for the blade trail: keeps the trail object with the camera, and moves it to the pointer.</summary>
public class TrailRendererTest : Behaviour
{
    public SceneObject? trialRenderer;
    public Vector3 tP;

    protected override void OnUpdate()
    {
        var main = Camera.Main;
        if (trialRenderer is not null && main is not null) trialRenderer.Transform.LocalPosition = main.Transform.LocalPosition;
    }

    protected override void OnPointerEnter()
    {
        if (trialRenderer is not null) trialRenderer.Transform.Position = GameInput.MousePosition;
        Log.Info("111111111");
    }

    protected override void OnPointerUp() => Log.Info("111111111");
}
