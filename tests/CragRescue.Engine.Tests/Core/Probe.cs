/*
 * Supplies the recorder and the host wrapper that the lifecycle and scene tests are built on. Each
 * Probe callback appends its label and the moment's name to one static list, which Launch empties
 * before it creates a host. Because the list is shared, two launches in use at once would mix
 * their entries.
 */
using CragRescue.Engine;

namespace CragRescue.Engine.Tests.Core;

/// <summary>A behaviour that writes every moment it sees into a shared journal.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Read when an entry is written, so changing it does not rename earlier entries.
    /// </summary>
    public string label = "p";
    /// <summary>
    /// Silences only the three per-frame callbacks; creation, enabling, start and teardown are
    /// still journaled.
    /// </summary>
    public bool recordFrames = true;

    protected internal override void OnCreate() => Journal.Add(label + ".created");
    protected internal override void OnEnable() => Journal.Add(label + ".enabled");
    protected internal override void OnStart() => Journal.Add(label + ".start");
    protected internal override void OnFixedUpdate() { if (recordFrames) Journal.Add(label + ".fixed"); }
    protected internal override void OnUpdate() { if (recordFrames) Journal.Add(label + ".update"); }
    protected internal override void OnLateUpdate() { if (recordFrames) Journal.Add(label + ".late"); }
    protected internal override void OnDisable() => Journal.Add(label + ".disabled");
    protected internal override void OnDestroy() => Journal.Add(label + ".destroyed");
}

/// <summary>Per-test launch: a headless host whose journal starts empty.</summary>
public sealed class Launch : IDisposable
{
    public Hosting.HeadlessHost Host { get; }

    public Launch(float frameDelta = 1f / 50f)
    {
        // Cleared here rather than in Dispose, so entries written during teardown cannot reach the
        // next launch.
        Probe.Journal.Clear();
        Host = new Hosting.HeadlessHost();
        Host.FrameDelta = frameDelta;
        Log.EchoToConsole = false;
    }

    public static SceneObject Obj(string name, Transform? parent = null) => new(name, parent);

    public void Dispose() => Host.Dispose();
}
