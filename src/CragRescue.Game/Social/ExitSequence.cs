using CragRescue.Engine;
using CragRescue.Engine.Device;

namespace CragRescue.Game;

/// <summary>
/// Leaving the game from its own buttons (the exit page's Leave, the exit popup's yes, the welcome page's
/// leave): the launch ends as closing the window ends it, with everything already saved, and the process
/// exits normally.
/// </summary>
public static class ExitSequence
{
    public static void Run()
    {
        Log.Info("leaving the game");
        Application.Quit();
    }
}
