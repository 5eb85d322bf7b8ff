namespace CragRescue.Engine;

/// <summary>Removes its object a while after it first wakes: for one-shot effects that spawners forget.</summary>
public sealed class Lifetime : Component
{
    [SceneField] public float Seconds { get; set; } = 2f;

    protected internal override void OnStart() => SceneObject.Destroy(SceneObject, Math.Max(0f, Seconds));
}
