/*
 * Supplies MIDI note 84 to StarChime, which renders the whole sound.
 */
namespace CragRescue.SoundGen.Recipes.Rewards;

public sealed class S1Snd : StarChime
{
    public override string Name => "s1_snd";

    public override string Description => "star 1 of 3: a bell on C6";

    protected override int Note => 84;
}
