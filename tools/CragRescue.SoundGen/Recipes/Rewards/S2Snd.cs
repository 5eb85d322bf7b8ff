/*
 * Supplies MIDI note 88, four semitones above the first star, to StarChime.
 */
namespace CragRescue.SoundGen.Recipes.Rewards;

public sealed class S2Snd : StarChime
{
    public override string Name => "s2_snd";

    public override string Description => "star 2 of 3: a bell on E6";

    protected override int Note => 88;
}
