using System.Globalization;
using CragRescue.Engine;
using CragRescue.Platform.Overlay;

namespace CragRescue.Platform.Notifications;

/// <summary>
/// Local notifications on the desktop. The schedule is kept in the service's table of the game's preference
/// file (identifier, due time, title, message and the icon settings), so it outlives the game. While the
/// game runs, a reminder that falls due shows as a toast; one that fell due while the game was closed shows
/// at the next launch. A damaged table is logged and rebuilt empty (the reminders are lost, nothing else).
/// </summary>
public sealed class DesktopNotifications : INotificationService
{
    const string Table = "service_notifications";
    const int Version = 1;
    static readonly string[] Columns =
    {
        "id INTEGER", "due TEXT", "title TEXT", "message TEXT", "ticker TEXT", "sound INTEGER", "vibrate INTEGER",
        "lights INTEGER", "small_icon TEXT", "icon_color TEXT", "large_icon TEXT", "shown INTEGER",
    };

    /// <summary>A reminder as the schedule holds it.</summary>
    public sealed record Scheduled(int Id, DateTime Due, string Title, string Message, string Ticker, bool Sound, bool Vibrate,
        bool Lights, string SmallIcon, string IconColor, string LargeIcon, bool Shown);

    readonly NotificationSettings _settings;
    float _nextLook;

    /// <param name="watch">Show due reminders (the running game); false only reads the schedule (a listing).</param>
    public DesktopNotifications(NotificationSettings settings, bool watch = true)
    {
        _settings = settings;
        if (!watch) return;
        PlatformHost.Current.EveryFrame(Tick);
        ShowDue();
    }

    /// <summary>Calls of <see cref="CancelAll"/> in this launch (tests).</summary>
    public int CancelCount { get; private set; }

    public void CancelAll()
    {
        CancelCount++;
        if (!Ensure()) return;
        ServiceStore.Current.Execute($"DELETE FROM {Table} WHERE shown = 0");
        Log.Info("notifications: every scheduled reminder is cancelled");
    }

    public void Schedule(LocalNotification n)
    {
        if (!Ensure()) return;
        var due = _settings.Clock() + n.Delay;
        ServiceStore.Current.Execute(
            $"INSERT INTO {Table} ({string.Join(", ", Columns.Select(c => c.Split(' ')[0]))}) VALUES ($id, $due, $title, $message, $ticker, $sound, $vibrate, $lights, $icon, $color, $large, 0) " +
            "ON CONFLICT (id) DO UPDATE SET due = excluded.due, title = excluded.title, message = excluded.message, ticker = excluded.ticker, sound = excluded.sound, " +
            "vibrate = excluded.vibrate, lights = excluded.lights, small_icon = excluded.small_icon, icon_color = excluded.icon_color, large_icon = excluded.large_icon, shown = 0",
            ("$id", n.Id), ("$due", Stamp(due)), ("$title", n.Title), ("$message", n.Message), ("$ticker", n.Ticker),
            ("$sound", n.Sound ? 1 : 0), ("$vibrate", n.Vibrate ? 1 : 0), ("$lights", n.Lights ? 1 : 0),
            ("$icon", n.SmallIcon), ("$color", n.SmallIconColor), ("$large", n.LargeIcon));
        Log.Info($"notifications: reminder {n.Id} scheduled for {Stamp(due)} ({n.Delay.TotalHours:0.##} h)");
    }

    /// <summary>The schedule, earliest first (shown ones included).</summary>
    public List<Scheduled> All()
    {
        var list = new List<Scheduled>();
        if (!Ensure()) return list;
        var rows = ServiceStore.Current.Query($"SELECT {string.Join(", ", Columns.Select(c => c.Split(' ')[0]))} FROM {Table}");
        try
        {
            if (rows is null) throw new FormatException("it cannot be read");
            foreach (var r in rows)
                list.Add(new Scheduled(checked((int)(long)r[0]!), Parse((string)r[1]!), (string)r[2]!, (string)r[3]!, (string)r[4]!,
                    (long)r[5]! != 0, (long)r[6]! != 0, (long)r[7]! != 0, (string)r[8]!, (string)r[9]!, (string)r[10]!, (long)r[11]! != 0));
        }
        catch (Exception e) when (e is InvalidCastException or NullReferenceException or FormatException or OverflowException)
        {
            ServiceStore.Current.Rebuild(Table, Version, "a reminder that cannot be read: " + e.Message, Columns);
            return new List<Scheduled>();
        }
        list.Sort((a, b) => a.Due.CompareTo(b.Due));
        return list;
    }

    void Tick()
    {
        if (Time.RealTime < _nextLook) return;
        _nextLook = Time.RealTime + _settings.CheckEverySeconds;
        ShowDue();
    }

    /// <summary>Shows, as toasts, the reminders whose time has come, oldest first.</summary>
    public void ShowDue()
    {
        var now = _settings.Clock();
        foreach (var n in All())
        {
            if (n.Shown || n.Due > now) continue;
            ServiceStore.Current.Execute($"UPDATE {Table} SET shown = 1 WHERE id = $id", ("$id", n.Id));
            Log.Info($"notifications: reminder {n.Id} is due: {n.Title}:{n.Message}");
            Toasts.Show($"{n.Title}:{n.Message}");
        }
    }

    bool Ensure() => ServiceStore.Current.Ensure(Table, Version, Columns);

    static string Stamp(DateTime t) => t.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    static DateTime Parse(string s) => DateTime.ParseExact(s, "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture,
        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
}
