using System.Collections.Concurrent;

namespace CragRescue.Engine.Animation;

/// <summary>
/// Clips by name for simple animations in scene files. The built-in ones are the one-clip motions of
/// <see cref="PropClips"/>; any controller state is also reachable as "preset/State" ("humanoid/Jump").
/// The game may register more.
/// </summary>
public static class AnimationClips
{
    static readonly ConcurrentDictionary<string, Lazy<AnimationClip>> Named = new(StringComparer.Ordinal);

    static AnimationClips()
    {
        Register("jumper", PropClips.Jumper);
        Register("press", PropClips.Press);
        Register("tip", PropClips.Tip);
        Register("spin", PropClips.Spin);
        Register("bob", PropClips.Bob);
        Register("pulse", PropClips.Pulse);
    }

    public static void Register(string name, Func<AnimationClip> make) => Named[name] = new Lazy<AnimationClip>(make);

    public static AnimationClip? Get(string name)
    {
        if (Named.TryGetValue(name, out var clip)) return clip.Value;
        int slash = name.IndexOf('/');
        if (slash <= 0) return null;
        var controller = AnimatorPresets.Get(name[..slash]);
        return controller is not null && controller.States.TryGetValue(name[(slash + 1)..], out var state) ? state.Clip : null;
    }
}
