/*
 * Holds one shared instance of each listed recipe and looks them up by name. The list is built
 * once, when the class is initialised, and Find scans it from the top on each call.
 */
using CragRescue.SoundGen.Recipes.Creatures;
using CragRescue.SoundGen.Recipes.Interface;
using CragRescue.SoundGen.Recipes.Loops;
using CragRescue.SoundGen.Recipes.Pages;
using CragRescue.SoundGen.Recipes.Rewards;
using CragRescue.SoundGen.Recipes.Weapons;
using CragRescue.SoundGen.Recipes.World;

namespace CragRescue.SoundGen;

/// <summary>Every clip the game plays, in the order the sound manager declares them. A new clip is a new recipe, listed here.</summary>
public static class Catalogue
{
    public static IReadOnlyList<Recipe> All { get; } =
    [
        new PlaybgSnd(),
        new LoadingSnd(),
        new LcSnd(),
        new PreLcSnd(),
        new LfSnd(),
        new BtnSnd(),
        new LiondeadSnd(),
        new LionattackSnd(),
        new DragondeadSnd(),
        new DragonattackSnd(),
        new GoriladeadSnd(),
        new GorillaattackSnd(),
        new FireSnd(),
        new EnemyshotSnd(),
        new CannonShotSnd(),
        new SwipeSnd(),
        new BombSnd(),
        new SpikeSnd(),
        new PlayerdieSnd(),
        new ShipSnd(),
        new JumpSnd(),
        new S1Snd(),
        new S2Snd(),
        new S3Snd(),
        new KeyUnlock(),
        new KeyCoins(),
        new KeyFound1(),
        new KeyFound(),
    ];

    /// <summary>
    /// The match is exact and case-sensitive, and the first recipe in list order wins if two share
    /// a name. An unknown name throws rather than returning null, so callers need no null check.
    /// </summary>
    public static Recipe Find(string name) =>
        All.FirstOrDefault(r => r.Name == name) ?? throw new KeyNotFoundException($"no clip named '{name}'");
}
