using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The level grid: a lock on every level the player may not start yet, and the boss colour on the level
/// that will be played as the boss, and a cross on a level whose file cannot be played. Refreshed each time the page
/// shows.
/// </summary>
public class LevelSelection : Behaviour
{
    /// <summary>Element i is level i + 1; its second child is the lock icon.</summary>
    public SceneObject[] levelImages = Array.Empty<SceneObject>();
    public Color levelColor = Color.Hex("#6CC84A");
    public Color bossColor = Color.Hex("#FF9F1C");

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
        int boss = NextBossLevel();
        for (int i = 0; i < levelImages.Length; i++)
        {
            var cell = levelImages[i];
            if (cell is null) continue;
            int level = i + 1;
            LockOf(cell)?.SetActive(!LevelChoice.IsOpen(level));
            var img = cell.GetComponent<Image>();
            if (img is not null) img.Color = level == boss ? bossColor : levelColor;
            if (LevelCatalog.Problem(level) is not null) MarkUnavailable(cell);
        }
        _checked = LevelCatalog.Ready;
    }

    static void MarkUnavailable(SceneObject level)
    {
        var cover = LockOf(level);
        if (cover is null) return;
        cover.SetActive(true);
        var icon = cover.Transform.ChildCount > 0 ? cover.Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;
        if (icon is not null) icon.Sprite = Sprite.Create(RenderingTypes.LoadTexture("builtin:cross"));
    }

    /// <summary>
    /// A boss is fought on the next level started once the progress bar is full; the Play button starts
    /// the highest unlocked level, so that is the one marked. With no boss due, no level is.
    /// </summary>
    static int NextBossLevel() => GameManager.is杀怪物 ? LevelChoice.HighestUnlocked : 0;

    static SceneObject? LockOf(SceneObject level)
        => level.Transform.ChildCount > 1 ? level.Transform.GetChild(1).SceneObject : null;
}
