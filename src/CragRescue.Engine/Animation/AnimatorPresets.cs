using System.Collections.Concurrent;

namespace CragRescue.Engine.Animation;

/// <summary>
/// Controllers by name, as scene files give them ("Controller": "humanoid"). Each is built once and shared.
/// <list type="bullet">
/// <item>"humanoid": Idle (default), Walk, Run, Jump (then Walk), Dead (held), Attack (then Idle),
/// twohandgun (held); each is also the trigger of its name.</item>
/// <item>"quadruped" (also "dragon", "lion", "gorilla", each falling onto its own width): Idle, Walk, Run, Attack
/// (then Idle), Dead; "twohandgun" attacks.</item>
/// <item>"cloud": Covered (default), triggers "In" (part) and "Out" (close); real time.</item>
/// <item>"page": Shown (default), triggers "TweenIn", "TweenOut", "TweenOut2"; real time.</item>
/// <item>"key": Idle (default), triggers "KeyAnim1" to "KeyAnim3"; real time.</item>
/// <item>"box", "press", "bucket": one clip that plays as the default state (enable the animator to play it).</item>
/// </list>
/// </summary>
public static class AnimatorPresets
{
    static readonly ConcurrentDictionary<string, Lazy<AnimatorController>> Named = new(StringComparer.Ordinal);

    static AnimatorPresets()
    {
        Register("humanoid", Humanoid);
        // How far each kind of body reaches to its side: where it comes to rest when it falls over.
        Register("quadruped", () => Quadruped("quadruped", 0f));
        Register("dragon", () => Quadruped("dragon", 0.5f));
        Register("lion", () => Quadruped("lion", 0.42f));
        Register("gorilla", () => Quadruped("gorilla", 0.8f));
        Register("cloud", Cloud);
        Register("page", Page);
        Register("key", KeyIcons);
        Register("box", () => new AnimatorController("box", AnimatorUpdateMode.UnscaledTime).State("Open", UiClips.BoxOpen()));
        Register("press", () => new AnimatorController("press").State("Press", PropClips.Press()));
        Register("bucket", () => new AnimatorController("bucket").State("Tip", PropClips.Tip()));
    }

    public static void Register(string name, Func<AnimatorController> make)
        => Named[name] = new Lazy<AnimatorController>(() => make().Validate());

    public static AnimatorController? Get(string name) => Named.TryGetValue(name, out var c) ? c.Value : null;

    public static IEnumerable<string> Names => Named.Keys;

    static AnimatorController Humanoid() => new AnimatorController("humanoid")
        .State("Idle", HumanoidClips.Idle())
        .State("Walk", HumanoidClips.Walk())
        .State("Run", HumanoidClips.Run())
        .State("Jump", HumanoidClips.Jump(), next: "Walk")
        .State("Dead", HumanoidClips.Dead())
        .State("Attack", HumanoidClips.Attack(), next: "Idle")
        .State("twohandgun", HumanoidClips.TwoHandGun())
        .TriggerPerState()
        .Trigger("Dead", fade: 0.08f);

    static AnimatorController Quadruped(string name, float halfWidth) => new AnimatorController(name)
        .State("Idle", QuadrupedClips.Idle())
        .State("Walk", QuadrupedClips.Walk())
        .State("Run", QuadrupedClips.Run())
        .State("Attack", QuadrupedClips.Attack(), next: "Idle")
        .State("Dead", QuadrupedClips.Dead(halfWidth))
        .TriggerPerState()
        .Trigger("Dead", fade: 0.08f)
        .Trigger("twohandgun", "Attack");

    static AnimatorController Cloud() => new AnimatorController("cloud", AnimatorUpdateMode.UnscaledTime)
        .State("Covered", UiClips.Covered())
        .State("In", UiClips.CloudsIn())
        .State("Out", UiClips.CloudsOut())
        .Trigger("In", fade: 0f)
        .Trigger("Out", fade: 0f);

    static AnimatorController Page() => new AnimatorController("page", AnimatorUpdateMode.UnscaledTime)
        .State("Shown", UiClips.PageShown())
        .State("TweenIn", UiClips.PageIn())
        .State("TweenOut", UiClips.PageOut())
        .State("TweenOut2", UiClips.PageOut2())
        .Trigger("TweenIn", fade: 0f)
        .Trigger("TweenOut", fade: 0f)
        .Trigger("TweenOut2", fade: 0f);

    static AnimatorController KeyIcons()
    {
        var c = new AnimatorController("key", AnimatorUpdateMode.UnscaledTime).State("Idle", UiClips.KeysIdle());
        for (int i = 1; i <= 3; i++) c.State("KeyAnim" + i, UiClips.KeyPop(i)).Trigger("KeyAnim" + i, fade: 0f);
        return c;
    }
}
