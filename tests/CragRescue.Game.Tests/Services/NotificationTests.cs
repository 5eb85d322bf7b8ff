/*
 * Checks the reminders that Notifynow schedules through the desktop notification service: their
 * number, due times and texts, and what a restart does to them. The launches stay in the first
 * scene, where the series is made, and a second ServiceLaunch on the same folder stands for a
 * later start that finds the stored schedule and flags. Series adds another Notifynow with texts
 * of the test's choosing. Due times are reached by replacing the service's clock, not by waiting.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Platform.Notifications;
using CragRescue.Platform.Overlay;

namespace CragRescue.Game.Tests.Services;

/// <summary>The reminder series of the real first scene, kept on disk, shown as toasts when due.</summary>
public class NotificationTests
{
    /// <summary>
    /// Expected delays in hours from the first launch, in scheduling order: entry i belongs to text
    /// i, and the last, 720, is 30 days.
    /// </summary>
    static readonly int[] Hours = { 3, 24, 48, 72, 120, 168, 360, 528, 720 };

    /// <summary>
    /// Looked up at each use, so that after a relaunch the tests do not keep asking the service of
    /// an ended launch.
    /// </summary>
    static DesktopNotifications Service => LocalNotifications.Desktop!;

    [Fact]
    public void The_first_launch_schedules_nine_reminders_from_3_hours_to_30_days_and_later_launches_touch_nothing()
    {
        var dir = ServiceLaunch.NewDir();
        // Taken before the launch, so the measured delays run slightly long by the time the launch
        // takes. The range below therefore allows 0.05 h (3 minutes) above but only 0.02 h (72
        // seconds) below.
        var start = DateTime.UtcNow;
        try
        {
            List<DesktopNotifications.Scheduled> first;
            using (var l = new ServiceLaunch(dir, toMenu: false))
            {
                first = Service.All();
                Assert.Equal(9, first.Count);
                for (int i = 0; i < 9; i++)
                {
                    var after = first[i].Due - start;
                    Assert.InRange(after.TotalHours, Hours[i] - 0.02, Hours[i] + 0.05);
                    Assert.StartsWith(" ", first[i].Message);
                    // The message is the scene's text with one space put in front.
                    Assert.Equal(" " + Notifynow.Instance!.Allnotificaiontexts[i], first[i].Message);
                    Assert.Equal((GameInfo.DisplayName, "Ticker", "heart", "#008000FF", "app_icon"),
                        (first[i].Title, first[i].Ticker, first[i].SmallIcon, first[i].IconColor, first[i].LargeIcon));
                    Assert.True(first[i].Sound && first[i].Vibrate && first[i].Lights);
                }
                Assert.Equal(9, first.Select(n => n.Id).Distinct().Count());
                // The index counts the reminders made, 9 of 9, and the stop flag at 1 marks the
                // series as complete. The next launch relies on these stored values.
                Assert.Equal(9, Preferences.GetInt(Notifynow.IndexKey));
                Assert.Equal(1, Preferences.GetInt(Notifynow.StopKey));
            }
            using (var l = new ServiceLaunch(dir, toMenu: false))
            {
                Assert.Equal(0, Service.CancelCount);
                // Comparing id and due time together shows that the old reminders were kept; a
                // series made anew would have later due times.
                Assert.Equal(first.Select(n => (n.Id, n.Due)), Service.All().Select(n => (n.Id, n.Due)));
            }
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    /// <summary>The series made in code on a fresh launch, as a scene with other texts would make it.</summary>
    static Notifynow Series(string[] texts)
    {
        var o = new SceneObject("Reminders");
        // The object stays inactive until the texts are set, so the component does not start its
        // work without them. Activating it is what sets off the scheduling.
        o.SetActive(false);
        var n = o.AddComponent<Notifynow>();
        n.Allnotificaiontexts = texts;
        o.SetActive(true);
        return n;
    }

    [Fact]
    public void More_texts_than_delays_completes_once_every_delay_is_used_and_is_not_cancelled_at_the_next_launch()
    {
        var dir = ServiceLaunch.NewDir();
        var texts = Enumerable.Range(1, 11).Select(i => $"Reminder {i}").ToArray();
        try
        {
            // The stop flag is set before the first scene loads, which keeps the scene's own
            // series from scheduling. Deleting it afterwards lets the series made here start
            // fresh, so the nine reminders counted are its own.
            using (var l = new ServiceLaunch(dir, () => Preferences.SetInt(Notifynow.StopKey, 1), toMenu: false))
            {
                Preferences.DeleteKey(Notifynow.StopKey);
                Series(texts);
                // With 11 texts and 9 delays, texts 10 and 11 get no reminder, yet the series must
                // still count as complete.
                Assert.Equal(9, Service.All().Count);
                Assert.Equal(1, Preferences.GetInt(Notifynow.StopKey));
            }
            using (var l = new ServiceLaunch(dir, toMenu: false))
            {
                Series(texts);
                Assert.Equal(0, Service.CancelCount);
                Assert.Equal(9, Service.All().Count);
            }
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void No_texts_schedules_nothing_and_cancels_what_was_scheduled()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir, toMenu: false);
            // The launch has already scheduled its nine reminders and marked them complete.
            // Setting both values back to 0 makes the next series take the work as unfinished, and
            // having no texts it must clear those nine and leave the flag at 0.
            Preferences.SetInt(Notifynow.StopKey, 0);
            Preferences.SetInt(Notifynow.IndexKey, 0);
            Series(Array.Empty<string>());
            Assert.Empty(Service.All());
            Assert.Equal(0, Preferences.GetInt(Notifynow.StopKey));
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void A_reminder_that_fell_due_while_the_game_was_closed_shows_as_a_toast_at_the_next_launch_and_one_due_while_it_runs_shows_then()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            // This launch only puts the nine reminders on disk.
            using (var l = new ServiceLaunch(dir, toMenu: false)) { }
            // 3.5 h lies past the first reminder at 3 h and well short of the second at 24 h. The
            // clock lambda captures this variable, so assigning to it later moves the running
            // service's time, to 24.5 h.
            var later = DateTime.UtcNow.AddHours(3.5);
            using (var l = new ServiceLaunch(dir, () => LocalNotifications.Settings = new NotificationSettings { Clock = () => later }, toMenu: false))
            {
                Assert.Equal($"{GameInfo.DisplayName}: {Notifynow.Instance!.Allnotificaiontexts[0]}", Toasts.Showing);
                Assert.Single(Service.All(), n => n.Shown);
                later = later.AddHours(21); // the 24 h reminder falls due while playing
                l.Seconds(1.5f);
                Assert.Contains($"{GameInfo.DisplayName}: {Notifynow.Instance.Allnotificaiontexts[1]}", Toasts.History);
            }
            using (var l = new ServiceLaunch(dir, toMenu: false))
                Assert.Empty(Toasts.History); // shown reminders are not shown again
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void The_notifications_command_lists_the_schedule()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using (var l = new ServiceLaunch(dir, toMenu: false)) { }
            var output = new StringWriter();
            // Console.Out belongs to the whole process, so it is put back even when the command
            // fails.
            var was = Console.Out;
            Console.SetOut(output);
            try { Assert.Equal(0, Program.Main(new[] { "notifications", "--data-dir", dir })); }
            finally { Console.SetOut(was); }
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal("9 reminders scheduled:", lines[0]);
            Assert.Contains("in 3 h", lines[1]);
            Assert.Contains("in 30 days", lines[9]);
        }
        finally { ServiceLaunch.Remove(dir); }
    }
}
