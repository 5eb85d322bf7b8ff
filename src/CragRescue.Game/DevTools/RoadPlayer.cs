using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;
using CragRescue.Platform.Ads;

namespace CragRescue.Game.Boot;

/// <summary>
/// Plays a new player's first minutes with its own pointer, in a window as well as headless: from the first
/// scene into the menu, level selection, level 1 through the loading scene, level 1 won with its recorded
/// swipes, the complete page, Next, and level 2 playing. Each step it reaches is logged as "road: ...", so
/// a run of the real executable shows how far it got.
/// </summary>
public sealed class RoadPlayer : RuntimeModule
{
    /// <summary>The steps in order; <see cref="Reached"/> counts those done.</summary>
    public static readonly string[] Steps =
    {
        "menu", "level selection", "loading scene", "level 1", "complete page", "next", "level 2",
    };

    readonly ScriptedInput _input = new();
    readonly LevelVerifier.Plan _level1;
    float _since;          // unscaled seconds since the last step was reached
    float? _levelStart;
    int _nextSwipe;
    GameManager? _firstLevel;

    public RoadPlayer(LevelVerifier.Plan level1) => _level1 = level1;

    public int Reached { get; private set; }
    public bool Finished => Reached == Steps.Length;

    /// <summary>Takes the pointer from the launch's input module.</summary>
    public static RoadPlayer Attach(GameRuntime runtime)
    {
        var (solution, _) = LevelVerifier.ReadPlans(runtime.Options.ContentDir, 1);
        var road = runtime.AddModule(new RoadPlayer(solution ?? throw new InvalidOperationException("level 1 has no recorded solution")));
        var input = runtime.GetModule<InputModule>();
        if (input is not null) input.Source = road._input;
        return road;
    }

    void Reach()
    {
        Log.Info("road: " + Steps[Reached]);
        Reached++;
        _since = 0;
    }

    protected override void EndFrame()
    {
        if (Finished) return;
        _since += Time.UnscaledDeltaTime;
        if (_input.PendingSteps > 0) return;
        // The splash film and ads cover the game: click the film away once the menu is there, and close an
        // ad as soon as it offers its close button, as a player in a hurry does.
        if (AdManager.instance is { IsSplashShowing: true })
        {
            if (Scene.ActiveName == GameSetup.MenuScene || WelcomeShowing()) Click("/SplashSkip/Catcher");
            return;
        }
        if (AdPage.Current is { } ad)
        {
            if (ad.CanClose) Click("/AdPage/CloseButton");
            return;
        }
        // A new player accepts the welcome page, and closes a menu ad once its close button has popped in.
        if (WelcomeShowing())
        {
            if (_since > 0.8f) Click("/Services/WelcomePage/Panel/Accept");
            return;
        }
        if (MenuAdPageHandler.instance is { IsDestroyed: false } menuAd && menuAd.SceneObject.ActiveInHierarchy)
        {
            if (menuAd.CloseBtn is { } close && close.Transform.LocalScale.X > 0.99f && _since > 3.2f) Click("/Services/MenuAdPopup/Frame/Close");
            return;
        }
        if (GameAdController.Instance is { SceneObject.ActiveInHierarchy: true } house)
        {
            if (house.CloseBtn is { Interactable: true } houseClose) ClickObject(houseClose.SceneObject);
            return;
        }
        switch (Steps[Reached])
        {
            case "menu":
                if (Scene.ActiveName == GameSetup.MenuScene && UIPagesHandler.instance is not null) Reach();
                break;
            case "level selection":
                // The menu's buttons take about two seconds to come in.
                if (_since > 2.2f && Click("/Canvas/MenuPage/LevelsButton")) { }
                if (UIPagesHandler.instance?.levelselection_pg is { ActiveInHierarchy: true }) Reach();
                break;
            case "loading scene":
                if (_since > 1.2f && Scene.ActiveName == GameSetup.MenuScene && !(UIPagesHandler.instance?.loading_pg?.ActiveInHierarchy ?? false))
                    Click("/Canvas/LevelSelectionPage/Grid/Row1/Level1");
                if (Scene.ActiveName == GameSetup.LoadingScene) Reach();
                break;
            case "level 1":
                if (Scene.ActiveName == GameSetup.LevelScene && GameManager.instance is { currentLevelNumber: 1 } g && CharacterController.instance is not null)
                {
                    _firstLevel = g;
                    _levelStart = Time.GameTime;
                    Reach();
                }
                break;
            case "complete page":
                PlaySwipes();
                if (_firstLevel?.levelCompletePage is { ActiveInHierarchy: true }) Reach();
                break;
            case "next":
                // Let the stars, the coins and the bar play out first, as a player would.
                if (_since > 5f && _firstLevel?.nextBtn is { } next) ClickObject(next);
                if (GameManager.instance != _firstLevel) Reach();
                break;
            case "level 2":
                if (GameManager.instance is { currentLevelNumber: 2 } second && second.allLevels.Length > 1 && second.allLevels[1].ActiveInHierarchy) Reach();
                break;
        }
    }

    void PlaySwipes()
    {
        if (_levelStart is not float start || Camera.Main is null) return;
        SolutionPlayer.QueueDue(_level1, ref _nextSwipe, Time.GameTime - start, _input);
    }

    /// <summary>Clicks the UI element at a path from a scene root, once it shows; true when a click was queued.</summary>
    static bool WelcomeShowing() => WelcomePageHandler.instance is { IsDestroyed: false } w && w.SceneObject.ActiveInHierarchy;

    bool Click(string path)
    {
        var parts = path.TrimStart('/').Split('/', 2);
        var root = SceneObject.Find(parts[0]);
        var o = root is null ? null : parts.Length == 1 ? root : root.Transform.Find(parts[1])?.SceneObject;
        return o is not null && ClickObject(o);
    }

    bool ClickObject(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.GetComponent<RectTransform>() is not { } rt || rt.ScreenRect.Width <= 0) return false;
        var c = rt.ScreenRect.Center;
        _input.MoveTo(c);
        _input.Press(c);
        _input.Release();
        _since = 0; // one click per wait
        return true;
    }
}
