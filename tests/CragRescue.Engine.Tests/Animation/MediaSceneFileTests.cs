/*
 * Loads small scene files into a headless host and checks that names written in component fields
 * become the registered controllers, clips and sounds, and that a meaningless name stops the load
 * with its place in the file. Load registers the file as a scene and loads it at once, so objects
 * can be found by name as soon as it returns. The caller owns the returned host. The content
 * folder is declared before the host, so it is disposed after it.
 */
using CragRescue.Engine.Animation;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Data;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Scenes;
using CragRescue.Engine.Tests.Data;
using CragRescue.Engine.Video;

namespace CragRescue.Engine.Tests.Animation;

/// <summary>Animators, simple animations, audio sources and video players set up from a scene file, as levels do.</summary>
public class MediaSceneFileTests
{
    /// <summary>
    /// The legL child under body gives the walk something to turn, and the test finds it by the
    /// path Shooter/body/legL, so the nesting and the names must stay in step with it.
    /// </summary>
    const string Scene = """
        { "objects": [
            { "name": "Shooter", "components": [ { "type": "Animator", "Controller": "humanoid", "ApplyRootMotion": false } ],
              "children": [ { "name": "body", "children": [ { "name": "legL", "position": [-0.15, 0.9, 0] } ] } ] },
            { "name": "Jumper", "components": [ { "type": "SimpleAnimation", "Clip": "jumper" } ] },
            { "name": "Music", "components": [ { "type": "AudioSource", "Clip": "scene-test-hum", "Volume": 0.8, "Loop": true } ] },
            { "name": "Beep", "components": [ { "type": "AudioSource", "Clip": "sounds/beep.wav", "PlayOnAwake": false } ] },
            { "name": "Screen", "components": [ { "type": "VideoPlayer", "Url": "videos/ad.mp4", "IsLooping": true } ] }
        ] }
        """;

    /// <summary>
    /// If the load throws, the caller never receives the host and cannot dispose it, so it is
    /// disposed here before the exception goes on.
    /// </summary>
    static HeadlessHost Load(ContentFolder c, string file)
    {
        var host = new HeadlessHost(new RuntimeOptions { ContentDir = c.Dir });
        try
        {
            host.Runtime.Scenes.Register(new SceneInfo("media", 0, new DataSceneSource(c.Dir, file)));
            host.Runtime.Scenes.LoadNow("media");
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    [Fact]
    public void A_scene_file_names_controller_presets_clips_and_sounds()
    {
        // Registered before the load because the scene names this sound and the Music source is
        // expected to be playing as soon as the load returns.
        AudioClips.Register("scene-test-hum", () => ToneSynth.Tone(330, 2f, amplitude: 0.5f));
        using var c = new ContentFolder().With("scenes/media.json", Scene);
        Directory.CreateDirectory(Path.Combine(c.Dir, "sounds"));
        // The tone is made at the default sample rate, where 0.1 s is 4410 frames, the count
        // checked on the Beep clip below.
        File.WriteAllBytes(Path.Combine(c.Dir, "sounds", "beep.wav"), WavCodec.Encode(ToneSynth.Tone(900, 0.1f)));
        using var host = Load(c, "scenes/media.json");
        var capture = host.Runtime.GetModule<AudioModule>()!.Capture!;

        var shooter = SceneObject.Find("Shooter")!.GetComponent<Animator>()!;
        Assert.Same(AnimatorPresets.Get("humanoid"), shooter.Controller);
        Assert.False(shooter.ApplyRootMotion);
        shooter.SetTrigger("Walk");
        var jumper = SceneObject.Find("Jumper")!.GetComponent<SimpleAnimation>()!;
        Assert.True(jumper.IsPlaying);
        var music = SceneObject.Find("Music")!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.Equal((0.8f, true), (music.Volume, music.Loop));
        var beep = SceneObject.Find("Beep")!.GetComponent<AudioSource>()!;
        Assert.Equal(4410, beep.Clip!.Frames);
        Assert.False(beep.IsPlaying);
        Assert.Equal("videos/ad.mp4", SceneObject.Find("Screen")!.GetComponent<VideoPlayer>()!.Url);

        // Drops what was captured so far, so the level measured below covers just the half second
        // that follows.
        capture.Clear();
        host.StepSeconds(0.5f);
        Assert.Equal("Walk", shooter.CurrentStateName);
        Assert.True(Models.Turned(SceneObject.Find("Shooter/body/legL")!.Transform) > 5f);
        // The hum's amplitude of 0.5 times the source volume of 0.8 gives 0.4, the middle of the
        // range.
        Assert.InRange(Audio.AudioTestKit.ToneLevel(capture.Samples, 330), 0.38f, 0.42f);
    }

    [Theory]
    [InlineData("Animator", "Controller", "\"octopus\"", "no animator controller named 'octopus'")]
    [InlineData("Animator", "Controller", "3", "expected the name of a animator controller")]
    [InlineData("SimpleAnimation", "Clip", "\"moonwalk\"", "no animation clip named 'moonwalk'")]
    [InlineData("AudioSource", "Clip", "\"no-such-sound\"", "no sound named 'no-such-sound'")]
    [InlineData("AudioSource", "Clip", "\"../outside.wav\"", "no sound named '../outside.wav'")]
    public void A_name_that_means_nothing_fails_the_load_saying_where(string type, string field, string value, string message)
    {
        // The value goes in unquoted, so the string cases bring their own quotes and 3 arrives as
        // a JSON number. The component stands on the third line of this text, which is what
        // "bad.json:3" checks; moving it breaks that check.
        using var c = new ContentFolder().With("scenes/bad.json", $$"""
            { "objects": [
                { "name": "Thing",
                  "components": [ { "type": "{{type}}", "{{field}}": {{value}} } ] }
            ] }
            """);
        // Dispose runs here if the load wrongly succeeds, so a failing case does not leave its
        // host running.
        var e = Assert.Throws<SceneLoadException>(() => Load(c, "scenes/bad.json").Dispose());
        Assert.Contains("bad.json:3", e.Message);
        Assert.Contains(message, e.Message);
    }
}
