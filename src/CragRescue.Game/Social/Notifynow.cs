using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Platform.Notifications;

namespace CragRescue.Game;

/// <summary>
/// Schedules the reminder series once per install, in the first launch: one reminder per text, each at
/// its own delay from that moment (3 hours, then 1, 2, 3, 5, 7, 15, 22 and 30 days). Once every reminder
/// that has a delay is scheduled the series is complete, and later launches neither cancel nor schedule.
/// </summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class Notifynow : Behaviour
{
    public const string IndexKey = "Notificationtimerindex";
    public const string StopKey = "Stopnotification";

    public string title = GameInfo.DisplayName;
    public string content = "Open now and play game!";
    public string[] Allnotificaiontexts = Array.Empty<string>();
    public int[] AllTimervalueinhrs = { 3, 24, 48, 72, 120, 168, 360, 528, 720 };
    public int Timervalueinhrs = 10;
    public int Notificationindexvalue;
    [PerLaunch] public static Notifynow? Instance;

    protected override void OnCreate()
    {
        // The desktop's reminders show only while the game runs: start the service with the game, so
        // reminders that fell due while it was closed show now.
        var service = LocalNotifications.Current;
        Instance = this;
        if (Preferences.GetInt(StopKey) == 1) return;
        service.CancelAll();
        for (int n = 0; n < Allnotificaiontexts.Length; n++)
        {
            int index = Preferences.GetInt(IndexKey);
            Notificationindexvalue = index;
            if (index < Allnotificaiontexts.Length && index < AllTimervalueinhrs.Length)
            {
                Timervalueinhrs = AllTimervalueinhrs[index];
                content = Allnotificaiontexts[index];
                CheckNotificationsnow();
            }
        }
    }

    public void CheckNotificationsnow()
    {
        var now = DateTime.UtcNow;
        var delay = now.AddHours(Timervalueinhrs) - now;
        LocalNotifications.Current.Schedule(new LocalNotification
        {
            Id = GameRandom.Range(0, int.MaxValue),
            Delay = delay,
            Title = GameInfo.DisplayName,
            Message = " " + content,
            Ticker = "Ticker",
            Sound = true,
            Vibrate = true,
            Lights = true,
            SmallIcon = NotificationIcons.Heart,
            SmallIconColor = "#008000FF",
            LargeIcon = "app_icon",
        });
        int next = Preferences.GetInt(IndexKey) + 1;
        Preferences.SetInt(IndexKey, next);
        // Complete once every text that has a delay is scheduled: with more texts than delays the rest can
        // never be scheduled, and waiting for them would cancel the whole series at every later launch.
        if (next >= Math.Min(Allnotificaiontexts.Length, AllTimervalueinhrs.Length)) Preferences.SetInt(StopKey, 1);
    }
}
