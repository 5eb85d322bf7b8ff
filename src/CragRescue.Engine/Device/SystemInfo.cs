using System.Runtime.InteropServices;

namespace CragRescue.Engine.Device;

/// <summary>Facts about the machine the game reads to pick its settings.</summary>
public static class SystemInfo
{
    [PerLaunch] static int? _processorCount;

    /// <summary>Logical processors; a test may pretend another number for the launch.</summary>
    public static int ProcessorCount
    {
        get => _processorCount ?? Environment.ProcessorCount;
        set => _processorCount = Math.Max(1, value);
    }

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>Memory the runtime may use, in MiB.</summary>
    public static int SystemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
}
