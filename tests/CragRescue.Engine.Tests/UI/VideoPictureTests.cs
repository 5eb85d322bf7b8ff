/*
 * Checks how a playing film reaches the UI's draw commands, once through a RawImage fed by a
 * VideoPlayer and once through FullScreenVideo laid over a menu. Each test steps the UI's host
 * frame by frame with Until and then reads the commands of the latest frame. The clips come from
 * the shared VideoFiles fixture, whose folder is handed to the Ui.
 */
using System.Numerics;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.Tests.Video;
using CragRescue.Engine.UI;
using CragRescue.Engine.Video;

namespace CragRescue.Engine.Tests.UI;

public class VideoPictureTests : IClassFixture<VideoFiles>
{
    readonly VideoFiles _files;

    public VideoPictureTests(VideoFiles files) => _files = files;

    static bool Until(Ui ui, Func<bool> condition)
    {
        // The deadline is in real time, because the decoder works in its own process and a count
        // of frames would not bound the wait.
        var end = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            ui.Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    [FfmpegFact]
    public void ARawImageShowsItsPlayersPictureAsTheFilmRuns()
    {
        using var ui = new Ui(1280, 720, _files.Folder);
        var screen = ui.Centered("ad", Vector2.Zero, new Vector2(640, 480));
        var raw = screen.SceneObject.AddComponent<RawImage>();
        var player = screen.SceneObject.AddComponent<VideoPlayer>();
        player.Url = _files.WithSound;
        raw.Video = player;
        ui.Host.Step();
        // No picture yet: the image stays empty instead of showing a plain white block.
        Assert.DoesNotContain(ui.Module.Frame.Commands, c => c.Graphic == raw);
        player.Play();
        Assert.True(Until(ui, () => raw.Texture is not null));
        var tex = raw.Texture!;
        Assert.Equal((64, 48), (tex.Width, tex.Height));
        Assert.True(tex.Pixels.SequenceEqual(player.CurrentFrameRgba), "the texture holds the player's picture");
        int version = tex.Version;
        // Three more updates must reach the object captured above, so a new texture made for each
        // picture would fail here.
        Assert.True(Until(ui, () => tex.Version > version + 2), "new pictures reach the same texture");
        ui.Host.Step();
        Assert.Same(tex, ui.Module.Frame.Commands.Single(c => c.Graphic == raw).Texture);
    }

    [FfmpegFact]
    public void AFullScreenFilmCoversEverythingWithItsShapeKept()
    {
        using var ui = new Ui(1280, 720, _files.Folder);
        ui.Centered("menu", Vector2.Zero, new Vector2(400, 200)).SceneObject.AddComponent<Image>();
        var film = FullScreenVideo.Play(_files.Silent); // 32 x 32
        Assert.True(Until(ui, () => ui.Module.Frame.Commands.Any(c => c.Kind == UiCommandKind.Texture)));
        var cmds = ui.Module.Frame.Commands;
        // The film owns the last two commands, so the menu's image must come before them.
        var picture = cmds[^1];
        var black = cmds[^2];
        Assert.Equal(new RectF(0, 0, 1280, 720), black.Rect);
        Assert.Equal(Color.Black, black.Color);
        // The square film grows to the full height of 720, and (1280 - 720) / 2 = 280 centres it.
        Assert.Equal(new RectF(280, 0, 720, 720), picture.Rect);
        Assert.True(Until(ui, () => film.IsDestroyed));
        ui.Host.Step();
        Assert.DoesNotContain(ui.Module.Frame.Commands, c => c.Kind == UiCommandKind.Texture);
    }
}
