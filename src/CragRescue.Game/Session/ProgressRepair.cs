using System.Globalization;
using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// Brings the stored progress counters into a form and a range the game can play with, at the start of each
/// launch. A counter kept as text ('12') or as a real (12.0) is read for what it says, one out of range is pulled
/// to the nearest valid value, and one that says nothing (a blob, NULL, 'abc') is moved aside under
/// "KEY.unreadable", so nothing ever writes over it. Each repair is logged; a repaired value is saved in its
/// proper form, so the next launch has nothing to repair.
/// </summary>
public static class ProgressRepair
{
    /// <summary>Every integer progress key with its valid range.</summary>
    public static readonly IReadOnlyList<(string Key, int Min, int Max)> Counters = new[]
    {
        (GameEnums.levelUnlocked, 1, GameInfo.LastLevel),
        (PrefKeys.TotalCoins, 0, int.MaxValue),
        (PrefKeys.RunOnce, 0, 1),
        (PrefKeys.CurrentPlayer, 0, int.MaxValue),
        (PrefKeys.KeyCollected, 0, GameInfo.KeysForChest),
        (PrefKeys.CharUnlockHelpHandIndex, 0, 1),
    };

    public static void Run(IPreferenceStore store)
    {
        foreach (var (key, min, max) in Counters) Repair(store, key, min, max);
        // "runOnce" only marks that the climbers' prices were written. With the prices there, a lost marker must not
        // have them written again from the shop's list: that would take back every climber bought.
        if (store.GetStored(PrefKeys.RunOnce) is null && store.GetStored(PrefKeys.CharacterPrices) is string { Length: > 0 })
        {
            store.SetInt(PrefKeys.RunOnce, 1);
            Log.Error("The stored \"runOnce\" is missing beside the climbers' prices; it now reads 1, so the prices are kept.");
        }
    }

    static void Repair(IPreferenceStore store, string key, int min, int max)
    {
        var stored = store.GetStored(key);
        if (stored is null) return;
        if (Number(stored) is not double number)
        {
            string aside = key + ".unreadable";
            for (int n = 2; store.GetStored(aside) is not null; n++) aside = $"{key}.unreadable-{n}";
            store.MoveAside(key, aside);
            Log.Error($"The stored \"{key}\" ({Describe(stored)}) is not a number; it was kept as \"{aside}\" and the game goes on without it.");
            return;
        }
        int value = (int)Math.Clamp(number, min, max);
        if (stored is long l && l == value) return;
        store.SetInt(key, value);
        string range = number < min || number > max ? $", the nearest of {min} to {max}" : "";
        Log.Error($"The stored \"{key}\" was {Describe(stored)}; it now reads {value}{range}.");
    }

    /// <summary>What the stored value says as a whole number (rounded), or null when it says none.</summary>
    static double? Number(object stored)
    {
        double d;
        switch (stored)
        {
            case long l: return l;
            case double r: d = r; break;
            case string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed): d = parsed; break;
            default: return null;
        }
        return double.IsFinite(d) ? Math.Round(d) : null;
    }

    static string Describe(object stored) => stored switch
    {
        long l => "the number " + l.ToString(CultureInfo.InvariantCulture),
        double d => "the real " + d.ToString("R", CultureInfo.InvariantCulture),
        string s => $"the text '{(s.Length > 40 ? s[..40] + "…" : s)}'",
        byte[] b => $"a blob of {b.Length} bytes",
        _ => "NULL",
    };
}
