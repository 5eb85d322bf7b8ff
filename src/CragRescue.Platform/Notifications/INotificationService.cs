namespace CragRescue.Platform.Notifications;

/// <summary>One reminder as it is handed to the notification service.</summary>
public sealed record LocalNotification
{
    public required int Id { get; init; }
    public required TimeSpan Delay { get; init; }
    public required string Title { get; init; }
    public required string Message { get; init; }
    public string Ticker { get; init; } = "";
    public bool Sound { get; init; } = true;
    public bool Vibrate { get; init; } = true;
    public bool Lights { get; init; } = true;
    /// <summary>A small icon from the service's own set.</summary>
    public string SmallIcon { get; init; } = NotificationIcons.Heart;
    /// <summary>The small icon's colour as "#RRGGBBAA".</summary>
    public string SmallIconColor { get; init; } = "#FFFFFFFF";
    /// <summary>The game's own picture for the large icon, by resource name.</summary>
    public string LargeIcon { get; init; } = "";
}

/// <summary>The small icons the service offers.</summary>
public static class NotificationIcons
{
    public const string Heart = "heart";
    public const string Star = "star";
    public const string Bell = "bell";
}

/// <summary>The device's local notifications: reminders shown after a delay, even when the game is not running.</summary>
public interface INotificationService
{
    /// <summary>Cancels every reminder this game has scheduled.</summary>
    void CancelAll();
    void Schedule(LocalNotification notification);
}
