using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>Puts a lock on every level button above the highest unlocked level, each time the page shows.</summary>
public class LevelSelection : Behaviour
{
    /// <summary>Element i is level i + 1; its second child is the lock icon.</summary>
    public SceneObject[] levelImages = Array.Empty<SceneObject>();

    protected override void OnEnable() => CheckLockImages();

    public void CheckLockImages()
    {
        foreach (var l in levelImages) LockOf(l)?.SetActive(true);
        int unlocked = Preferences.GetInt(GameEnums.levelUnlocked);
        for (int i = 0; i < unlocked && i < levelImages.Length; i++) LockOf(levelImages[i])?.SetActive(false);
    }

    static SceneObject? LockOf(SceneObject? level)
        => level is not null && level.Transform.ChildCount > 1 ? level.Transform.GetChild(1).SceneObject : null;
}
