using System.Numerics;

namespace CragRescue.Engine.Animation;

/// <summary>
/// A procedural animation: tracks of curves over <see cref="Length"/> seconds, looping or holding its last
/// pose, with optional events and root motion. Built once in code (see <see cref="AnimatorPresets"/>) and
/// shared by every model that plays it; scene files name clips through <see cref="AnimationClips"/>.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), "a clip lasts some time");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    /// <summary>Loops for ever; otherwise it holds its last pose once over.</summary>
    public bool Loop { get; }
    public IReadOnlyList<ClipTrack> Tracks => _tracks;
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Displacement of the animated object over the clip, in its parent's space turned by its own
    /// rotation; applied frame by frame as a movement only when the animator's root motion is on.</summary>
    public Func<float, Vector3>? RootMotion { get; private set; }

    public AnimationClip Track(ClipTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public AnimationClip Move(string part, Curve? x = null, Curve? y = null, Curve? z = null)
        => Track(new ClipTrack { Part = part, Target = TrackTarget.Position, X = x, Y = y, Z = z });

    public AnimationClip Rotate(string part, Curve? x = null, Curve? y = null, Curve? z = null)
        => Track(new ClipTrack { Part = part, Target = TrackTarget.Rotation, X = x, Y = y, Z = z });

    public AnimationClip Scale(string part, Curve? x = null, Curve? y = null, Curve? z = null)
        => Track(new ClipTrack { Part = part, Target = TrackTarget.Scale, X = x, Y = y, Z = z });

    /// <summary>Scales all three axes by one curve.</summary>
    public AnimationClip ScaleAll(string part, Curve s) => Scale(part, s, s, s);

    public AnimationClip Member(string part, string component, string member, Curve value)
        => Track(new ClipTrack { Part = part, Target = TrackTarget.Member, Component = component, Member = member, Value = value });

    public AnimationClip Event(float time, string function)
    {
        _events.Add(new AnimationEvent(Math.Clamp(time, 0f, Length), function));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip WithRootMotion(Func<float, Vector3> displacement)
    {
        RootMotion = displacement;
        return this;
    }

    public override string ToString() => $"{Name} ({Length:0.##} s{(Loop ? ", loop" : "")})";
}
