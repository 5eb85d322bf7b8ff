/*
 * Checks the device-facing services: vibration, quality levels, processor and memory figures, and
 * the data folder. These are static, so their state is shared by everything in the process, and a
 * HeadlessHost marks the span of one launch. Several tests therefore open a second host to show
 * that counters, listeners, pretended values or folders do not carry over from the first.
 */
using CragRescue.Engine.Device;
using CragRescue.Engine.Hosting;

namespace CragRescue.Engine.Tests.Device;

public class DeviceServicesTests
{
    [Fact]
    public void Vibrating_counts_announces_and_shakes_for_a_moment()
    {
        using var host = new HeadlessHost();
        int heard = 0;
        Vibration.Vibrated += () => heard++;
        Assert.Equal(0f, Vibration.ShakeAmplitude);
        host.Step();
        Vibration.Vibrate();
        Vibration.Vibrate();
        Assert.Equal((2, 2), (Vibration.Count, heard));
        // Two calls in the same frame still give a strength of 1: the shake restarts and does not
        // add up.
        Assert.Equal(1f, Vibration.ShakeAmplitude, 3);
        // Half the duration leaves roughly half the strength, hence the range around 0.5. A
        // further full duration then runs past the end, where strength and offset are exactly
        // zero.
        host.StepSeconds(Vibration.Duration / 2);
        Assert.InRange(Vibration.ShakeAmplitude, 0.4f, 0.6f);
        Assert.NotEqual(System.Numerics.Vector3.Zero, Vibration.ShakeOffset());
        host.StepSeconds(Vibration.Duration);
        Assert.Equal(0f, Vibration.ShakeAmplitude);
        Assert.Equal(System.Numerics.Vector3.Zero, Vibration.ShakeOffset());

        // Ends the first launch early so that the next one can start. The using declaration
        // disposes this host again at the end, so Dispose has to accept a second call.
        host.Dispose();
        using var next = new HeadlessHost();
        Assert.Equal(0, Vibration.Count);
        Vibration.Vibrate();
        Assert.Equal(2, heard); // the old launch's listener is gone
    }

    /// <summary>
    /// Levels run from 0 to 5, so -3 becomes 0 and 99 becomes 5. The last row asks for the level
    /// already in force, which must not be announced.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(-3, 0, true)]
    [InlineData(99, 5, true)]
    [InlineData(3, 3, false)]
    public void Quality_levels_clamp_and_announce_changes(int asked, int level, bool announced)
    {
        using var host = new HeadlessHost();
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
        var seen = new List<int>();
        QualitySettings.LevelChanged += seen.Add;
        QualitySettings.SetQualityLevel(asked);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(announced ? new[] { level } : Array.Empty<int>(), seen);
        Assert.Equal(QualitySettings.Names[level], QualitySettings.Current.Name);
        Assert.Equal(6, QualitySettings.Names.Length);
    }

    [Fact]
    public void The_processor_count_is_the_machines_unless_a_test_pretends()
    {
        using (new HeadlessHost())
        {
            Assert.Equal(Environment.ProcessorCount, SystemInfo.ProcessorCount);
            SystemInfo.ProcessorCount = 2;
            Assert.Equal(2, SystemInfo.ProcessorCount);
        }
        // The pretended count of 2 ends with its launch, so the real number is back without a
        // reset.
        using (new HeadlessHost()) Assert.Equal(Environment.ProcessorCount, SystemInfo.ProcessorCount);
        Assert.True(SystemInfo.SystemMemorySize > 0);
    }

    /// <summary>
    /// Only plain file names pass, spaces included. Separators of either kind, a leading dot, an
    /// empty name or a control character give null, not an exception, so callers have to handle
    /// null.
    /// </summary>
    [Theory]
    [InlineData("video1.mp4", true)]
    [InlineData("mini video 2.mp4", true)]
    [InlineData("../escape.mp4", false)]
    [InlineData("sub/video.mp4", false)]
    [InlineData("..\\video.mp4", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData(".hidden", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData("a\u0001b", false)]
    public void Data_file_names_never_leave_the_data_folder(string name, bool allowed)
    {
        var dir = Directory.CreateTempSubdirectory("cr-data-");
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir.FullName });
            Assert.Equal(dir.FullName, Application.PersistentDataPath);
            var path = Application.DataFile(name);
            if (allowed) Assert.Equal(Path.Combine(dir.FullName, name), path);
            else Assert.Null(path);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_launch_without_a_data_folder_gets_its_own_scratch_folder()
    {
        string first;
        using (new HeadlessHost())
        {
            first = Application.PersistentDataPath;
            Assert.True(Directory.Exists(first));
            Assert.Equal(first, Application.PersistentDataPath);
        }
        using (new HeadlessHost())
        {
            Assert.NotEqual(first, Application.PersistentDataPath);
            // This Delete is not recursive and throws if the folder has contents, so it also shows
            // that nothing was written there.
            Directory.Delete(Application.PersistentDataPath);
        }
        Directory.Delete(first);
    }
}
