using CragRescue.Engine;

namespace CragRescue.Game;

public class GameAdController : Behaviour
{
    [PerLaunch] public static GameAdController? Instance;
    public int CurrentGameAdIndex;
}
