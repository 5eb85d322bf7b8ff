/*
 * Hands the song from MenuTheme to Sequencer.RenderLoop and returns the result as it comes,
 * without the Mono step that ends the effect recipes.
 */
using CragRescue.SoundGen.Dsp;
using CragRescue.SoundGen.Music;
using CragRescue.SoundGen.Music.Songs;

namespace CragRescue.SoundGen.Recipes.Loops;

public sealed class LoadingSnd : Recipe
{
    public override string Name => "Loading_snd";

    public override ClipKind Kind => ClipKind.Music;

    public override string Description => "menu and character page music: a calm music-box waltz, 30 s loop";

    public override double[][] Render() => Sequencer.RenderLoop(MenuTheme.Build());
}
