namespace CragRescue.Platform.Notifications;

public sealed record NotificationSettings
{
    /// <summary>The wall clock (UTC) the schedule is measured by; tests move it.</summary>
    public Func<DateTime> Clock { get; init; } = () => DateTime.UtcNow;
    /// <summary>Seconds of real time between looks for reminders that fell due.</summary>
    public float CheckEverySeconds { get; init; } = 1f;
}
