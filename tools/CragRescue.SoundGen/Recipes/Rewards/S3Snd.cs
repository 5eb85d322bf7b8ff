/*
 * Supplies MIDI note 91, seven semitones above the first star, to StarChime.
 */
namespace CragRescue.SoundGen.Recipes.Rewards;

public sealed class S3Snd : StarChime
{
    public override string Name => "s3_snd";

    public override string Description => "star 3 of 3: a bell on G6";

    protected override int Note => 91;
}
