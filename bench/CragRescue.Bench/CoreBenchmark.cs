/*
 * Builds 10 000 scene objects in a headless host, puts a small behaviour on 500 of them, and times
 * 2000 frames after a warm-up. With no level loaded, the result is mostly the engine's own
 * stepping, its callbacks and the transform writes the spinners make.
 */
using System.Diagnostics;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;

namespace CragRescue.Bench;

/// <summary>The frame loop's own cost: 10 000 objects, 500 of them with a per-frame behaviour.</summary>
public sealed class CoreBenchmark : IBenchmark
{
    public string Name => "core";

    sealed class Spinner : Behaviour
    {
        public float speed = 30f;
        protected internal override void OnUpdate() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Time.DeltaTime * Mathf.Deg2Rad);
    }

    sealed class Counter : Behaviour
    {
        public int frames;
        protected internal override void OnLateUpdate() => frames++;
    }

    public void Run()
    {
        Log.EchoToConsole = false;
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        // 100 roots with 99 children each (some nested), 500 spinners spread across them.
        var roots = new List<SceneObject>();
        int made = 0;
        for (int r = 0; r < 100; r++)
        {
            var root = new SceneObject("root" + r);
            roots.Add(root);
            made++;
            Transform parent = root.Transform;
            for (int c = 0; c < 99; c++)
            {
                // Every tenth child hangs on the root and becomes the parent of those after it: o0
                // holds o1 to o9, o10 holds o11 to o19.
                var o = new SceneObject("o" + c, c % 10 == 0 ? root.Transform : parent);
                if (c % 10 == 0) parent = o.Transform;
                made++;
                // The count includes the roots, so 10 000 / 20 gives 500 spinners, five per root.
                if (made % 20 == 0) o.AddComponent<Spinner>();
            }
        }
        roots[0].AddComponent<Counter>();
        host.Step(120); // warm up: JIT, first frames, list growth

        const int frames = 2000;
        // Read before the stopwatch is created, so that object is counted too, but spread over
        // 2000 frames it rounds to 0.0.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        double msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"objects: {made}, per-frame behaviours: {host.Runtime.UpdateCallbackCount}");
        Console.WriteLine($"frame cost: {msPerFrame:F4} ms (goal < 0.2 ms)");
        Console.WriteLine($"allocated: {bytes / (double)frames:F1} bytes per frame (goal 0)");
    }
}
