using CragRescue.Engine;

namespace CragRescue.Platform.Notifications;

/// <summary>The launch's notification service (the desktop one unless a test put another in its place).</summary>
public static class LocalNotifications
{
    [PerLaunch] static INotificationService? _current;
    [PerLaunch] static NotificationSettings? _settings;

    public static NotificationSettings Settings
    {
        get => _settings ??= new NotificationSettings();
        set => _settings = value;
    }

    public static INotificationService Current
    {
        get => _current ??= new DesktopNotifications(Settings);
        set => _current = value;
    }

    public static DesktopNotifications? Desktop => _current as DesktopNotifications;
}
