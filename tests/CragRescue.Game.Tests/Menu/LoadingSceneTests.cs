/*
 * Runs the loading scene on a headless host and checks the delayed progress bar, the muted sound,
 * the looping car and the handover to the next scene. Open gives the host its own data folder,
 * sets the static LoadingPage.SceneToLoad and only then loads the scene; the tests read the
 * LoadingPage fields while they step frames. HoldLoad keeps a load from activating, so the full
 * bar can be observed before the scene changes. Each host is disposed when its try block ends,
 * before the finally block deletes the folder.
 */
using CragRescue.Engine;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Hosting;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Menu;

public class LoadingSceneTests
{
    static HeadlessHost Open(string target, string dir)
    {
        Log.EchoToConsole = false;
        var host = new HeadlessHost(new RuntimeOptions { DataDir = dir });
        GameSetup.Configure(host.Runtime);
        // The target is static and outlives a host, so every run sets it, even to the empty
        // string, before the page gets its first frame.
        LoadingPage.SceneToLoad = target;
        host.Runtime.Scenes.LoadNow(GameSetup.LoadingScene);
        host.Step();
        return host;
    }

    [Fact]
    public void TheBarWaitsTwoSecondsThenFollowsTheLoadShowingAFullBarAtNinetyPercentAndTheNextSceneIsHeard()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-loading-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = Open(GameSetup.MenuScene, dir);
            var page = SceneObject.FindObjectOfType<LoadingPage>()!;
            var car = page.CarObj!;
            float carStart = car.Transform.Position.X;
            host.StepSeconds(1.9f);
            Assert.Null(page._async);
            Assert.Equal(0f, page._ProgressBarSlider!.FillAmount);
            Assert.Equal("Loading", page.txt_Loading1!.Value); // the scene's own text until loading starts
            Assert.Equal(0f, AudioListener.Volume);
            Assert.True(car.Transform.Position.X > carStart); // the car drives on meanwhile

            // Hold the load where it reports 0.9, in the very frame it starts.
            var hold = new SceneObject("hold").AddComponent<HoldLoad>();
            hold.page = page;
            // The clock stands near 1.9 s here, so 60 frames of 1/60 s carry it past the
            // two-second wait.
            Assert.True(host.StepUntil(() => page._async is not null, 60));
            Assert.True(host.StepUntil(() => page._async!.Progress >= 0.9f, 200_000));
            // The bar fills toward the load instead of jumping: never more than a frame's worth at a time.
            float last = page._ProgressBarSlider.FillAmount;
            for (int f = 0; f < 30; f++)
            {
                host.Step();
                float now = page._ProgressBarSlider.FillAmount;
                Assert.InRange(now - last, 0f, page.fillSpeed / 60f + 1e-3f);
                last = now;
            }
            // Progress is held at 0.9 while the bar reads 1 and the label 100 %, so the page
            // treats 0.9 as a finished load.
            Assert.Equal(1f, page._ProgressBarSlider.FillAmount);
            Assert.Equal(0.9f, page._async!.Progress);
            Assert.Equal("Loading 100 %", page.txt_Loading1.Value);
            Assert.Equal(GameSetup.LoadingScene, Scene.ActiveName);

            // The holder goes first: left enabled, its late update would set AllowSceneActivation
            // back to false in the next frame and the menu would never open.
            hold.Enabled = false;
            page._async!.AllowSceneActivation = true;
            Assert.True(host.StepUntil(() => Scene.ActiveName == GameSetup.MenuScene, 600));
            host.Step();
            Assert.Equal(1f, AudioListener.Volume);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void WithoutATargetTheLoadingSceneStaysAndLoadsNothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-loading-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = Open("", dir);
            var page = SceneObject.FindObjectOfType<LoadingPage>()!;
            // Four seconds is twice the wait after which a load with a target starts.
            host.StepSeconds(4f);
            Assert.Null(page._async);
            Assert.Equal(GameSetup.LoadingScene, Scene.ActiveName);
            Assert.Equal(0f, page._ProgressBarSlider!.FillAmount);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void TheCarLoopsAcrossTheScreenForEver()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-loading-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = Open("", dir);
            var car = SceneObject.FindObjectOfType<LoadingPage>()!.CarObj!;
            float start = car.Transform.Position.X;
            // The samples at 9.9 s and 10.4 s lie on either side of the lap's end: far along
            // first, then back near the start.
            host.StepSeconds(9.9f);
            Assert.InRange(car.Transform.Position.X, 80f, 100f);
            host.StepSeconds(0.5f);
            Assert.True(car.Transform.Position.X < start + 100f, "back at the start for the next lap");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>Stops a load from taking over before the frame that started it ends.</summary>
    sealed class HoldLoad : Behaviour
    {
        public LoadingPage? page;
        protected override void OnLateUpdate()
        {
            // Does nothing until the page has a load, then clears the flag again in each frame
            // while enabled.
            if (page?._async is { } op) op.AllowSceneActivation = false;
        }
    }
}
