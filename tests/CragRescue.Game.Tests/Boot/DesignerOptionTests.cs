/*
 * Checks that designer mode is off unless --designer is given, and that the D and R keys cut and
 * restore the ropes only when the runtime options turn it on.
 */
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Input;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Boot;

/// <summary>The rope debug keys belong to level designers: a player's launch ignores them.</summary>
public class DesignerOptionTests
{
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--designer" }, true)]
    public void TheDesignerOptionIsOffUnlessGiven(string[] args, bool on) => Assert.Equal(on, CommandLine.Parse(args).Designer);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRopeKeysWorkOnlyInADesignersLaunch(bool designer)
    {
        Log.EchoToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "cr-designer-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Designer = designer });
            GameSetup.Configure(host.Runtime);
            Preferences.SetInt(GameEnums.levelUnlocked, 2);
            host.Runtime.Scenes.LoadNow(GameSetup.LevelScene);
            host.StepSeconds(1);
            // The same rope objects are checked after each key, so their flags show what that key
            // changed.
            var ropes = SceneObject.FindObjectsOfType<RopeScript>();
            Assert.All(ropes, r => Assert.True(r.rope));

            host.Input.Tap(KeyCode.D);
            host.StepInput();
            host.StepSeconds(0.5f);
            // In a designer's launch D clears the flag on each rope; in a player's launch it stays
            // set.
            Assert.All(ropes, r => Assert.Equal(!designer, r.rope));
            host.Input.Tap(KeyCode.R);
            host.StepInput();
            host.StepSeconds(0.5f);
            Assert.All(ropes, r => Assert.True(r.rope));
            // Holds in both launches: after cutting and restoring, the character is hanging again,
            // not left fallen.
            Assert.Equal(CharacterController.PlayerState.hanging, CharacterController.instance!.myPlayerState);
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before its folder is deleted.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
