using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game.Tests.Level;

/// <summary>What carries from one level to the next within a launch: the progress bar, the boss level, keys.</summary>
public class ProgressTests
{
    /// <summary>Ends the current level as if the climber had reached the balloon, lets the complete page and
    /// its bar finish, and presses Next.</summary>
    static void CompleteAndGoOn(PlayedLevel l)
    {
        l.Game.DummyLC();
        Assert.True(l.Host.StepUntil(() => l.Game.levelCompletePage!.ActiveSelf, 600));
        l.Seconds(5); // the stars, the coins and the bar's growth
        l.Game.NextLevel(false);
        var old = l.Game;
        Assert.True(l.Host.StepUntil(() => GameManager.instance is { } g && g != old, 600), "Next reloads the level scene");
        l.Host.Step();
    }

    [Fact]
    public void FourCompletionsMakeTheNextLevelABossLevelAndEverySecondOneEarnsAKey()
    {
        using var l = new PlayedLevel(1);
        for (int i = 1; i <= 4; i++)
        {
            Assert.False(GameManager.is杀怪物);
            Assert.False(l.Game.bossFightObj!.ActiveSelf);
            CompleteAndGoOn(l);
            Assert.Equal(i / 2, GameEnums.keyCollected);
        }
        Assert.Equal(5, Preferences.GetInt(GameEnums.levelUnlocked));
        Assert.Equal(480, GameEnums.totalCoins);
        Assert.True(GameManager.levelPercentage >= 0.9f);
        Assert.True(l.Game.bossFightObj!.ActiveSelf, "the boss banner opens the fifth level");
        l.Seconds(3.2f);
        Assert.False(l.Game.bossFightObj!.ActiveSelf);
        Assert.False(GameManager.is杀怪物);
        // Two keys held: the key icons of the complete page show them.
        var keys = l.Game.keys;
        Assert.Same(l.Game.collectedKeySprite, keys[1].GetComponent<Engine.UI.Image>()!.Sprite);
        Assert.NotSame(l.Game.collectedKeySprite, keys[2].GetComponent<Engine.UI.Image>()!.Sprite);
    }
}

public class ExplosionTests
{
    [Fact]
    public void AnExplosionPlaysWhereAskedAndIsGoneAfterwards()
    {
        using var l = new PlayedLevel(1);
        int before = l.Host.Runtime.AllObjects().Count();
        l.Game.ExplodeBomb(new System.Numerics.Vector3(3, 1, 0));
        var fx = SceneObject.Find("Explosion");
        Assert.NotNull(fx);
        Assert.Equal(new System.Numerics.Vector3(3, 1, 0), fx!.Transform.Position);
        l.Seconds(3);
        Assert.True(fx.IsDestroyed);
        Assert.Equal(before, l.Host.Runtime.AllObjects().Count());
    }
}
