/*
 * Fills a scene with a box, a rope line, a trail, particles and a UI text, steps it without a
 * display and inspects what the null backend and the UI module received. That shows the frame is
 * still fully assembled when nothing is drawn.
 */
using System.Numerics;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Tests.Rendering;

public class HeadlessDrawingTests
{
    [Fact]
    public void AHeadlessLaunchDrawsEverythingWithoutTheNativeLibrary()
    {
        // Loading the drawing library without a display ends the process, so headless must never touch it.
        using var s = new Scene3D();
        Scene3D.Box("crate", Vector3.Zero, Materials.Get("wood"));
        var line = new SceneObject("rope").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-2, 3, 0), new Vector3(2, 3, 0) });
        new SceneObject("blade").AddComponent<TrailRenderer>();
        new SceneObject("boom").AddComponent<ParticleEffect>().Preset = ParticlePreset.Sparks;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = new SceneObject("title", canvas.Transform).AddComponent<Text>();
        label.Value = "关卡 1";
        // The cast doubles as a check: it throws if the scene runs on any other backend.
        var backend = (NullRenderBackend)s.Renderer.Backend;
        // Each step must hand the backend exactly one scene, hence 30 below.
        s.Host.Step(30);
        Assert.Equal(30, backend.ScenesSeen);
        Assert.NotEmpty(s.Renderer.LastFrame.Views.Single().Opaque);
        Assert.Contains("关卡 1", s.Host.Runtime.GetModule<UiModule>()!.Frame.Texts);
        // Linux lists a process's loaded libraries here; on systems without the file the check is
        // skipped. It covers the whole process, so a library loaded by another test in it would
        // fail this one too.
        if (File.Exists("/proc/self/maps"))
            Assert.DoesNotContain("libraylib", File.ReadAllText("/proc/self/maps"));
    }
}
