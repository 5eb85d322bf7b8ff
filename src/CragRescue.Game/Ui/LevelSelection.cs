using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The level grid: a lock on every level the player may not start yet, and the boss colour on the level
/// that will be played as the boss. Refreshed each time the page shows.
/// </summary>
public class LevelSelection : Behaviour
{
    /// <summary>Element i is level i + 1; its second child is the lock icon.</summary>
    public SceneObject[] levelImages = Array.Empty<SceneObject>();
    public Color levelColor = Color.Hex("#6CC84A");
    public Color bossColor = Color.Hex("#FF9F1C");

    protected override void OnEnable() => CheckLockImages();

    public void CheckLockImages()
    {
        int boss = NextBossLevel();
        for (int i = 0; i < levelImages.Length; i++)
        {
            var cell = levelImages[i];
            if (cell is null) continue;
            int level = i + 1;
            LockOf(cell)?.SetActive(!LevelChoice.IsOpen(level));
            var img = cell.GetComponent<Image>();
            if (img is not null) img.Color = level == boss ? bossColor : levelColor;
        }
    }

    /// <summary>
    /// A boss is fought on the next level started once the progress bar is full; the Play button starts
    /// the highest unlocked level, so that is the one marked. With no boss due, no level is.
    /// </summary>
    static int NextBossLevel() => GameManager.is杀怪物 ? LevelChoice.HighestUnlocked : 0;

    static SceneObject? LockOf(SceneObject level)
        => level.Transform.ChildCount > 1 ? level.Transform.GetChild(1).SceneObject : null;
}
