using System.Globalization;
using CragRescue.Platform.Notifications;

namespace CragRescue.Game;

/// <summary>The reminders this game has scheduled on the machine, as the "notifications" command lists them.</summary>
public static class ReminderList
{
    public static void Write(TextWriter output)
    {
        // Reading only: a listing must not mark anything as shown.
        var all = new DesktopNotifications(LocalNotifications.Settings, watch: false).All();
        if (all.Count == 0)
        {
            output.WriteLine("No reminders are scheduled.");
            return;
        }
        var now = DateTime.UtcNow;
        output.WriteLine($"{all.Count} reminder{(all.Count == 1 ? "" : "s")} scheduled:");
        foreach (var n in all)
        {
            var left = n.Due - now;
            string when = n.Shown ? "shown" : left <= TimeSpan.Zero ? "due now" : left.TotalHours < 48 ? $"in {left.TotalHours:0.#} h" : $"in {left.TotalDays:0.#} days";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {n.Due.ToLocalTime():yyyy-MM-dd HH:mm}  {when,-12} #{n.Id,-10}  {n.Title}:{n.Message}  [icon {n.SmallIcon} {n.IconColor}, large {n.LargeIcon}]"));
        }
    }
}
