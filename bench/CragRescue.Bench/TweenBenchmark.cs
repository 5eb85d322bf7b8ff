/*
 * Times the tween stage by difference: a headless host steps 2000 frames with 1000 looping tweens,
 * then 2000 with them stopped, and the gap per frame is the tweens' cost. A last pass restarts a
 * move on each object before every frame. The passes share one host, one set of objects and one
 * stopwatch, so their order matters, and each is preceded by 120 untimed frames.
 */
using System.Diagnostics;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Tweening;

namespace CragRescue.Bench;

/// <summary>
/// 1000 tweens running at once (moves in world and parent space, scale pulses, spins, colour fades),
/// then 1000 moves restarted every frame the way charging creatures restart theirs.
/// </summary>
public sealed class TweenBenchmark : IBenchmark
{
    public string Name => "tweens";

    const int Count = 1000;
    const int Frames = 2000;

    static Vector4 _lastColour;
    /// <summary>
    /// Held in a static field and capturing nothing, so the colour tweens share one delegate.
    /// </summary>
    static readonly Action<Vector4> Fade = c => _lastColour = c;

    public void Run()
    {
        Log.EchoToConsole = false;
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        var tweens = host.Runtime.GetModule<TweenModule>()!;

        var objects = new SceneObject[Count];
        var parent = new SceneObject("page");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        for (int i = 0; i < Count; i++)
        {
            // Objects with i % 5 == 1 get the parent turned by 30 degrees, because case 1 below
            // moves in local space; the two tests must stay in step.
            var o = objects[i] = i % 5 == 1 ? new SceneObject("button" + i, parent.Transform) : new SceneObject("o" + i);
            o.Transform.Position = new Vector3(i % 40, i / 40, 0);
            // Seven durations from 0.5 to 2 s keep the tweens from all turning round on the same
            // frame. Object 41 sits at (1, 1, 0) and takes 0.5 + 6 * 0.25 = 2 s.
            float time = 0.5f + i % 7 * 0.25f;
            // Gives 200 objects to each kind. Each tween loops, so the load lasts through the
            // timed frames.
            switch (i % 5)
            {
                case 0: Tween.MoveTo(o, o.Transform.Position + new Vector3(0, 3, 0), time: time, ease: Ease.InOutSine, loop: LoopType.PingPong); break;
                case 1: Tween.MoveFrom(o, new Vector3(-1500, Tween.Keep, Tween.Keep), time: time, ease: Ease.OutQuart, loop: LoopType.PingPong, isLocal: true); break;
                case 2: Tween.ScaleFrom(o, new Vector3(0.9f, 0.9f, Tween.Keep), time: time, ease: Ease.Linear, loop: LoopType.PingPong, ignoreTimeScale: true); break;
                case 3: Tween.RotateBy(o, new Vector3(0, 0, -360), time: time, ease: Ease.Linear, loop: LoopType.Loop); break;
                default: Tween.ValueTo(o, new Vector4(1, 1, 1, 0), Vector4.One, Fade, time: time, ease: Ease.OutExpo, loop: LoopType.PingPong); break;
            }
        }
        host.Step(120); // warm up: JIT, first frames
        Console.WriteLine($"running tweens: {tweens.ActiveCount}");

        // The tween stage's cost is what the same frames cost with the tweens minus without them.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(Frames);
        sw.Stop();
        // Counts what this thread allocated in the whole frame, not just in the tween stage;
        // nothing is subtracted later.
        long tweenBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double withTweens = sw.Elapsed.TotalMilliseconds / Frames;

        // The objects stay in the scene, so only the tweens differ between the two timings.
        foreach (var o in objects) Tween.Stop(o);
        host.Step(120);
        sw.Restart();
        host.Step(Frames);
        sw.Stop();
        double without = sw.Elapsed.TotalMilliseconds / Frames;
        Console.WriteLine($"frame with {Count} tweens: {withTweens:F4} ms, without: {without:F4} ms; " +
                          $"tween stage: {withTweens - without:F4} ms per frame (goal < 0.5 ms)");
        Console.WriteLine($"allocated with {Count} tweens running: {tweenBytes / (double)Frames:F1} bytes per frame (goal 0)");

        // Restarted every frame: each start replaces the object's running move.
        var prey = new Vector3(50, 50, 0);
        void Charge()
        {
            for (int i = 0; i < Count; i++) Tween.MoveTo(objects[i], prey);
        }
        for (int f = 0; f < 120; f++) { Charge(); host.Step(); }
        bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int f = 0; f < Frames; f++) { Charge(); host.Step(); }
        sw.Stop();
        long churnBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // This time is for the whole frame, restarts included, without the tween-free baseline
        // taken off.
        Console.WriteLine($"restart every frame: {sw.Elapsed.TotalMilliseconds / Frames:F4} ms per frame for {Count} restarts, " +
                          $"{churnBytes / (double)Frames:F1} bytes per frame (goal 0), running afterwards: {tweens.ActiveCount}");
    }
}
