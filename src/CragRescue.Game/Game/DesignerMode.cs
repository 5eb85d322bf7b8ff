using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>Whether this launch is a level designer's (<c>--designer</c> on the command line): their tools
/// work only then, and a player's launch never sees them.</summary>
public static class DesignerMode
{
    public static bool On => GameRuntime.HasCurrent && GameRuntime.Current.Options.Designer;
}
