/*
 * Defines the components and data types that the scene tests name in JSON. Field and enum names
 * double as keys and values in those files, so renaming one here breaks the test data.
 */
using System.Numerics;
using CragRescue.Engine;

namespace CragRescue.Engine.Tests.Data;

public enum Mood { calm, angry }

[Serializable]
public class Waypoint
{
    public Vector3 at;
    public float wait;
}

/// <summary>A behaviour with one field of every kind a level designer sets.</summary>
public class Wiring : Behaviour
{
    public int count;
    public float speed = 1;
    public string caption = "";
    public bool flag;
    public Mood mood;
    public Vector3 offset;
    public SceneObject? target;
    public Transform? anchor;
    public Wiring? partner;
    public SceneObject[] group = Array.Empty<SceneObject>();
    public List<int> numbers = new();
    public Waypoint[] path = Array.Empty<Waypoint>();
    public SceneObject? template;
    /// <summary>
    /// Private, so it proves that the attribute opens a field to scene files; Hidden lets tests
    /// read the result.
    /// </summary>
    [SceneField] float hidden;
    public float Hidden => hidden;

    public bool sawTargetWhenCreated;
    /// <summary>
    /// Records whether references were filled in before the behaviour woke.
    /// </summary>
    protected internal override void OnCreate() => sawTargetWhenCreated = target is not null;
}

/// <summary>Cannot work without a probe beside it.</summary>
[Requires(typeof(CragRescue.Engine.Tests.Core.Probe))]
public class NeedsProbe : Behaviour
{
}
