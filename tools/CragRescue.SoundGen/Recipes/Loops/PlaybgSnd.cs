/*
 * Plays the song from LevelTheme through Sequencer.RenderLoop, marked as music; notes and
 * instruments are changed in the theme, not here.
 */
using CragRescue.SoundGen.Dsp;
using CragRescue.SoundGen.Music;
using CragRescue.SoundGen.Music.Songs;

namespace CragRescue.SoundGen.Recipes.Loops;

public sealed class PlaybgSnd : Recipe
{
    public override string Name => "Playbg_snd";

    public override ClipKind Kind => ClipKind.Music;

    public override string Description => "level music: a cheerful adventure tune, 48 s loop";

    public override double[][] Render() => Sequencer.RenderLoop(LevelTheme.Build());
}
