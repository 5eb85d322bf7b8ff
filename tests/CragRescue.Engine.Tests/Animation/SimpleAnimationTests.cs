/*
 * Plays the SimpleAnimation component on a single object under a headless host and reads the
 * result from the object's scale or rotation after stepping. A last test looks clips up by name
 * without a host.
 */
using CragRescue.Engine.Animation;
using CragRescue.Engine.Hosting;

namespace CragRescue.Engine.Tests.Animation;

public class SimpleAnimationTests
{
    [Fact]
    public void Plays_its_default_clip_when_enabled_and_again_on_demand()
    {
        using var host = new HeadlessHost();
        var pad = new SceneObject("jumper");
        var anim = pad.AddComponent<SimpleAnimation>();
        // Giving an enabled component its clip is enough to start it, as no Play call comes before
        // the check.
        anim.Clip = AnimationClips.Get("jumper");
        Assert.True(anim.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.True(pad.Transform.LocalScale.Y < 0.7f, "squashed");
        host.StepSeconds(0.5f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, pad.Transform.LocalScale.Y, 3);

        anim.Play();
        host.StepSeconds(0.1f);
        Assert.True(anim.IsPlaying);
        Assert.True(pad.Transform.LocalScale.Y < 0.7f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Play_automatically_decides_whether_enabling_starts_it(bool automatically, bool playing)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("spinner");
        // The object stays inactive while the component is set up, so PlayAutomatically already
        // has its value when activation enables it.
        o.SetActive(false);
        var anim = o.AddComponent<SimpleAnimation>();
        anim.PlayAutomatically = automatically;
        anim.Clip = AnimationClips.Get("spin");
        o.SetActive(true);
        host.StepSeconds(0.25f);
        Assert.Equal(playing, anim.IsPlaying);
        Assert.Equal(playing, Models.Turned(o.Transform) > 45f);
    }

    [Fact]
    public void Controller_states_are_reachable_as_clips()
    {
        // A name of the form controller/state gives the very clip that the state holds, and an
        // unknown state or clip name gives null instead of throwing.
        Assert.Same(AnimatorPresets.Get("humanoid")!.States["Jump"].Clip, AnimationClips.Get("humanoid/Jump"));
        Assert.Null(AnimationClips.Get("humanoid/Swim"));
        Assert.Null(AnimationClips.Get("nothing"));
    }
}
