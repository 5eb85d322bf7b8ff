namespace CragRescue.Engine.Device;

/// <summary>Values for <see cref="Screen.SleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims while the game runs.</summary>
    public const int NeverSleep = -1;
    /// <summary>The system's own setting.</summary>
    public const int SystemSetting = -2;
}
