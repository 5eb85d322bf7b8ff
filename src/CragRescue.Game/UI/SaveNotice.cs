using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// Tells the player, on every page, while their progress cannot be saved: the store plays on with what it has
/// and keeps trying, and a player who does not know would lose their wins when the game closes.
/// Lives for the whole launch, above every scene.
/// </summary>
public class SaveNotice : Behaviour
{
    public const string PrefabName = "SaveNotice";

    /// <summary>Shown while saving does not work.</summary>
    public SceneObject? banner;

    [PerLaunch] static SaveNotice? _instance;
    float _nextLook;

    /// <summary>Puts the notice above every scene of the launch (once).</summary>
    public static void Attach()
    {
        if (_instance is not null && !_instance.IsDestroyed) return;
        // A launch that shows nothing (a bare runtime of a test or a tool) has no page to put it on.
        if (GameRuntime.Current.GetModule<Engine.UI.UiModule>() is null) return;
        var o = Prefabs.Instantiate(PrefabName);
        SceneObject.DontDestroyOnLoad(o);
    }

    protected override void OnCreate()
    {
        _instance = this;
        Look();
    }

    protected override void OnUpdate()
    {
        // Twice a second is soon enough for a notice, and costs nothing.
        if (Time.RealTime < _nextLook) return;
        Look();
    }

    void Look()
    {
        _nextLook = Time.RealTime + 0.5f;
        bool failing = Preferences.SaveProblem is not null;
        if (banner is not null && banner.ActiveSelf != failing) banner.SetActive(failing);
    }
}
