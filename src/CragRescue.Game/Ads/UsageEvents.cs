using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// The once-only usage events: a page's first visit, each of the first nine levels' first start, complete
/// and fail, the first ad of each kind. Each is raised at most once per install: its key is stored when it
/// is raised, and a stored key stops it for good.
/// </summary>
public static class UsageEvents
{
    /// <summary>Raises <paramref name="eventName"/> unless its key <paramref name="key"/> (the name itself when
    /// not given) is stored; true when it was raised now.</summary>
    public static bool RaiseOnce(string eventName, string? key = null)
    {
        key ??= eventName;
        if (Preferences.HasKey(key)) return false;
        var ad = AdManager.instance;
        if (ad is not null && ad.SceneObject.ActiveInHierarchy) ad.StartRoutine(ad.PassEvent(eventName));
        Preferences.SetInt(key, 1);
        return true;
    }

    /// <summary>A level's event: "N_Start" (or _Complete, _Fail) for levels up to 9, once per level; above 9 one
    /// event for all of them ("Start", key "StartEvent").</summary>
    public static bool RaiseForLevel(int level, string what)
        => level <= 9 ? RaiseOnce($"{level}_{what}") : RaiseOnce(what, what + "Event");
}
