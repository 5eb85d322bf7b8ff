using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Hosting;

/// <summary>
/// Most of the game is compiled ahead of time, but not all: the physics library's contact solver is always compiled
/// at run time, and so are the framework's collections over the game's own value types. Compiled on the main thread
/// they cost a level's first frames (15 to 25 ms at the first landing). A launch of the game starts this first thing.
/// </summary>
public static class LaunchWarmUp
{
    /// <summary>The file in the data folder that lists the methods a launch had to compile while it ran.</summary>
    public const string CompileProfileFile = "compiled-methods.profile";

    /// <summary>
    /// The runtime writes what this launch compiled at run time into the data folder as the launch ends, and
    /// compiles the list the last launch left on a worker from this moment on, so it is ready before the menu, let
    /// alone a level, asks for it. The contact solver is compiled on another worker, for a first launch too. Call it
    /// once a process, with the data folder's lock held (no two processes may write the list at once).
    /// </summary>
    public static void Start(string dataDir)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
        System.Runtime.ProfileOptimization.StartProfile(CompileProfileFile);
        _ = PhysicsWorld.WarmUpContactSolver();
    }
}
