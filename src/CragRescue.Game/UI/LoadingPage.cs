using System.Collections;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Scenes;
using CragRescue.Engine.Tweening;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The loading scene: waits two seconds, then loads the target scene in the background while the bar and
/// the percentage follow it and the car drives across.
/// </summary>
public class LoadingPage : Behaviour
{
    public SceneLoadOperation? _async;
    public Image? _ProgressBarSlider;
    public Text? txt_Loading1;
    [PerLaunch] public static string SceneToLoad = "";
    public SceneObject? CarObj;
    /// <summary>How fast the bar may grow, in bars per second: it fills toward the load's progress instead of jumping.</summary>
    public float fillSpeed = 2.5f;

    [PerLaunch]
    static void FirstValues() => SceneToLoad = "";

    // Quiet while the next scene is read; the loading scene goes away as that scene starts, and the sound
    // comes back with it, so the settings are heard again.
    protected override void OnCreate() => AudioListener.Volume = 0f;

    protected override void OnDestroy() => AudioListener.Volume = 1f;

    protected override void OnStart()
    {
        Invoke(nameof(RequestToLoadNextScene), 2f);
        if (_ProgressBarSlider is not null) _ProgressBarSlider.FillAmount = 0f;
        if (CarObj is not null) Tween.MoveTo(CarObj, new Vector3(100f, Tween.Keep, Tween.Keep), time: 10f, ease: Ease.Linear, loop: LoopType.Loop);
    }

    public void RequestToLoadNextScene() => StartRoutine(LoadNextScene());

    IEnumerator LoadNextScene()
    {
        if (SceneToLoad == "") yield break;
        _async = Scene.LoadAsync(SceneToLoad);
        // The next scene waits for the bar to be seen full.
        _async.AllowSceneActivation = false;
        while (!_async.IsDone && !_async.Failed) yield return null;
    }

    float _shown;

    protected override void OnUpdate()
    {
        if (_async is null) return;
        float target = Math.Clamp(_async.Progress + 0.1f, 0f, 1f);
        _shown = Math.Min(target, _shown + fillSpeed * Time.UnscaledDeltaTime);
        if (target - _shown < 1e-4f) _shown = target;
        if (_ProgressBarSlider is not null) _ProgressBarSlider.FillAmount = _shown;
        if (txt_Loading1 is not null) txt_Loading1.Value = "Loading " + (int)(_shown * 100f) + " %";
        if (_shown >= 1f) _async.AllowSceneActivation = true;
    }
}
