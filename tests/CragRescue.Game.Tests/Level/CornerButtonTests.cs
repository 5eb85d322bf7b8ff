using System.Numerics;
using CragRescue.Engine;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Level;

/// <summary>The character button in a level's corner: a press on it opens the character page, a press on play hides it.</summary>
public class CornerButtonTests
{
    [Theory]
    [InlineData("button", true, GameSetup.MenuScene)]
    [InlineData("pause", true, GameSetup.LevelScene)]  // pausing is not playing yet
    [InlineData("world", false, GameSetup.LevelScene)]
    public void A_press_on_the_corner_button_opens_the_character_page_and_only_a_press_on_play_hides_it(string where, bool buttonStays, string scene)
    {
        using var l = new PlayedLevel(1);
        l.Seconds(1);
        var button = l.Game.characterSelectionBtn!;
        if (where == "world") l.Host.TapWorld(new Vector3(-4, 7.4f, 0));
        else l.Host.ClickUi(where == "button" ? button : SceneObject.Find("/Canvas/PauseButton")!);
        l.Host.StepInput();
        l.Host.Step();
        Assert.Equal(buttonStays, !button.IsDestroyed && button.ActiveInHierarchy || scene == GameSetup.MenuScene);
        Assert.True(l.Host.StepUntil(() => Scene.ActiveName == scene, 600));
        if (scene == GameSetup.MenuScene)
        {
            l.Host.Step(2);
            Assert.True(SceneObject.Find("/Canvas")!.Transform.Find("UpgradePage")!.SceneObject.ActiveInHierarchy, "the character page is open");
        }
    }
}
