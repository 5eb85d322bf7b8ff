using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>Puts a lock on every level button above the highest unlocked level, each time the page shows,
/// and a cross on a level whose file cannot be played.</summary>
public class LevelSelection : Behaviour
{
    /// <summary>Element i is level i + 1; its second child is the lock icon.</summary>
    public SceneObject[] levelImages = Array.Empty<SceneObject>();

    bool _checked;

    protected override void OnEnable()
    {
        LevelCatalog.Start(GameRuntime.Current.Options.ContentDir);
        CheckLockImages();
    }

    // The level files are checked in the background; their answers arrive a moment after the page opens.
    protected override void OnUpdate()
    {
        if (!_checked && LevelCatalog.Ready) CheckLockImages();
    }

    public void CheckLockImages()
    {
        foreach (var l in levelImages) LockOf(l)?.SetActive(true);
        int unlocked = Preferences.GetInt(GameEnums.levelUnlocked);
        for (int i = 0; i < unlocked && i < levelImages.Length; i++) LockOf(levelImages[i])?.SetActive(false);
        _checked = LevelCatalog.Ready;
        for (int i = 0; i < levelImages.Length; i++)
            if (LevelCatalog.Problem(i + 1) is not null) MarkUnavailable(levelImages[i]);
    }

    static void MarkUnavailable(SceneObject? level)
    {
        var cover = LockOf(level);
        if (cover is null) return;
        cover.SetActive(true);
        var icon = cover.Transform.ChildCount > 0 ? cover.Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;
        if (icon is not null) icon.Sprite = Sprite.Create(RenderingTypes.LoadTexture("builtin:cross"));
    }

    static SceneObject? LockOf(SceneObject? level)
        => level is not null && level.Transform.ChildCount > 1 ? level.Transform.GetChild(1).SceneObject : null;
}
