/*
 * Checks the Animator by what it does to real part transforms. Each test opens its own headless
 * host before it builds a model, sets a trigger, steps frames by hand, then reads rotations,
 * positions, scales or the current state name. A trigger waits until a step takes it up, so a step
 * stands between setting one and asserting on it. The cases run from single states through
 * blending, root motion, time scale, waking and missing parts to clip events and direct Play
 * calls. Errors are read back from the log's captured entries.
 */
using System.Numerics;
using CragRescue.Engine.Animation;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Tests.Animation;

/// <summary>
/// Angles are in degrees and mostly checked as ranges or thresholds, so a clip can be retuned a
/// little without breaking a test. Exact equality is kept for values the animator must leave
/// untouched or put back precisely.
/// </summary>
public class AnimatorTests
{
    /// <summary>Steps <paramref name="seconds"/> and returns how far the part turned from rest at most.</summary>
    static float MaxTurn(HeadlessHost host, Transform part, float seconds)
    {
        // The peak is kept rather than the last value, because a swinging limb passes through rest
        // and could read near zero on the final frame.
        float max = 0;
        // Counts 60 steps to the second, so 0.5 gives 30 steps. Less than a sixtieth of a second
        // gives no step and a result of 0.
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            host.Step();
            max = Math.Max(max, Models.Turned(part));
        }
        return max;
    }

    [Theory]
    [InlineData("Idle", "Idle", Rig.Head, 1f, 10f)]
    [InlineData("Walk", "Walk", Rig.LegL, 25f, 35f)]
    [InlineData("Run", "Run", Rig.LegR, 45f, 55f)]
    [InlineData("Jump", "Jump", Rig.ArmL, 120f, 170f)]
    [InlineData("Dead", "Dead", Rig.Body, 85f, 95f)]
    [InlineData("Attack", "Attack", Rig.ArmR, 120f, 155f)]
    [InlineData("twohandgun", "twohandgun", Rig.ArmR, 85f, 105f)]
    public void Each_humanoid_trigger_plays_its_state_and_moves_the_part_it_is_about(string trigger, string state, string part, float minTurn, float maxTurn)
    {
        using var host = new HeadlessHost();
        var (a, parts) = Models.Humanoid();
        host.Step();
        // Proves that the later range comes from the trigger: in half a second of idling the same
        // part has to stay below the minimum. Idle itself is left out, since there the measured
        // movement is the idling.
        if (trigger != "Idle") Assert.True(MaxTurn(host, parts[part], 0.5f) < minTurn, "idle must not already look like it");

        a.SetTrigger(trigger);
        host.Step();
        Assert.Equal(state, a.CurrentStateName);
        // The upper bound matters as much as the lower one: a walk that swings the leg past 35
        // degrees would pass for a run.
        Assert.InRange(MaxTurn(host, parts[part], 0.7f), minTurn, maxTurn);
    }

    [Theory]
    [InlineData("quadruped", "Walk", Rig.LegFL, 20f)]
    [InlineData("quadruped", "Run", Rig.LegBR, 40f)]
    [InlineData("quadruped", "Attack", Rig.Head, 20f)]
    [InlineData("quadruped", "twohandgun", Rig.Jaw, 25f)]
    [InlineData("dragon", "Run", Rig.WingL, 30f)]
    [InlineData("dragon", "Dead", Rig.Body, 85f)]
    public void Quadrupeds_move_their_legs_heads_and_wings(string preset, string trigger, string part, float minTurn)
    {
        using var host = new HeadlessHost();
        // One part list serves both presets, so a row may name a leg, the jaw or a wing without
        // building its own model.
        var (a, parts) = Models.WithParts(preset, Rig.Body, Rig.Head, Rig.Jaw, Rig.Tail, Rig.LegFL, Rig.LegFR, Rig.LegBL, Rig.LegBR, Rig.WingL, Rig.WingR);
        host.Step();
        a.SetTrigger(trigger);
        Assert.True(MaxTurn(host, parts[part], 1.2f) >= minTurn);
    }

    [Theory]
    [InlineData("Jump", 0.7f, "Walk")]
    [InlineData("Attack", 0.8f, "Idle")]
    [InlineData("Dead", 1.1f, "Dead")]
    [InlineData("twohandgun", 1f, "twohandgun")]
    public void One_shot_states_go_on_to_their_next_state_or_hold(string trigger, float length, string after)
    {
        using var host = new HeadlessHost();
        var (a, _) = Models.Humanoid();
        a.SetTrigger(trigger);
        // Looks just before the end and well after it. Jump, for example, is still Jump at 0.6 s
        // and has become Walk by 2.6 s, while Dead and twohandgun name themselves as the state
        // that follows.
        host.StepSeconds(length - 0.1f);
        Assert.Equal(trigger, a.CurrentStateName);
        host.StepSeconds(2f);
        Assert.Equal(after, a.CurrentStateName);
    }

    [Fact]
    public void Dead_is_held_flat_on_the_back()
    {
        using var host = new HeadlessHost();
        var (a, parts) = Models.Humanoid();
        a.SetTrigger("Dead");
        host.StepSeconds(3f);
        // Turns the body's own up axis into its parent's space. Lying on the back points it along
        // negative Z, and a Z below -0.99 allows a tilt of about 8 degrees.
        var up = Vector3.Transform(Vector3.UnitY, parts[Rig.Body].LocalRotation);
        Assert.True(up.Z < -0.99f, $"the body should lie backwards, its up is {up}");

        // Once held, the pose is left alone: game code may put the parts somewhere else.
        parts[Rig.Body].LocalRotation = Quaternion.Identity;
        parts[Rig.ArmL].LocalPosition = new Vector3(1, 2, 3);
        // Several steps run after the parts were moved by hand. An animator that still wrote the
        // held pose would overwrite both values, and the exact comparisons below would fail.
        host.Step(5);
        Assert.Equal(Quaternion.Identity, parts[Rig.Body].LocalRotation);
        Assert.Equal(new Vector3(1, 2, 3), parts[Rig.ArmL].LocalPosition);
        Assert.Equal("Dead", a.CurrentStateName);
    }

    [Fact]
    public void Rebind_puts_the_model_back_in_its_default_state_at_rest_at_once()
    {
        using var host = new HeadlessHost();
        var (a, parts) = Models.Humanoid();
        a.SetTrigger("Run");
        host.StepSeconds(0.3f);
        // Makes sure the leg has really left its rest pose, otherwise the checks after Rebind
        // would prove nothing.
        Assert.True(Models.Turned(parts[Rig.LegL]) > 5f);

        // No step follows before the assertions, so Rebind has to reset the state, its time and
        // the part transforms within the call.
        a.Rebind();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0f, a.StateTime);
        // Idle's first pose: the legs at rest, the rest within a breath of it.
        Assert.True(Models.Turned(parts[Rig.LegL]) < 0.01f);
        Assert.Equal(new Vector3(-0.15f, 0.9f, 0), parts[Rig.LegL].LocalPosition);
        foreach (var p in parts.Values) Assert.True(Models.Turned(p) < 6f, p.Name);

        // The creature's "rebind, then trigger Walk".
        a.SetTrigger("Walk");
        host.Step();
        Assert.Equal("Walk", a.CurrentStateName);
    }

    /// <summary>
    /// The fall shifts the model by 0.25 backwards in its own space. At yaw 0 that is -0.25 on Z;
    /// turned by 90 degrees the same shift lands on X. With root motion off the root stays put.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, -0.25f)]
    [InlineData(true, 90f, -0.25f, 0f)]
    [InlineData(false, 0f, 0f, 0f)]
    public void Root_motion_moves_the_model_only_when_it_is_on(bool rootMotion, float yaw, float dx, float dz)
    {
        using var host = new HeadlessHost();
        var (a, _) = Models.Humanoid();
        var root = a.Transform;
        // Starting away from the origin shows that the motion is added to the root's position and
        // does not replace it.
        root.LocalPosition = new Vector3(2, 0, 5);
        root.LocalRotation = Mathf.Euler(0, yaw, 0);
        a.ApplyRootMotion = rootMotion;
        a.SetTrigger("Dead");
        host.StepSeconds(2f);
        var moved = root.LocalPosition - new Vector3(2, 0, 5);
        Assert.Equal(dx, moved.X, 2);
        Assert.Equal(0f, moved.Y, 3);
        Assert.Equal(dz, moved.Z, 2);
    }

    [Fact]
    public void The_model_root_stays_where_game_code_puts_it_while_clips_play()
    {
        using var host = new HeadlessHost();
        var (a, parts) = Models.Humanoid();
        a.SetTrigger("Walk");
        host.Step(10);
        // Moves the root in the middle of a playing clip. It must still be exactly there ten steps
        // later, while the leg check shows that the walk went on meanwhile.
        a.Transform.LocalPosition = new Vector3(-0.14f, -0.4f, -0.26f);
        host.Step(10);
        Assert.Equal(new Vector3(-0.14f, -0.4f, -0.26f), a.Transform.LocalPosition);
        Assert.True(Models.Turned(parts[Rig.LegL]) > 1f);
    }

    [Theory]
    [InlineData("Walk", "Run")]
    [InlineData("Run", "Dead")]
    [InlineData("Walk", "Attack")]
    [InlineData("twohandgun", "Idle")]
    public void Changing_state_blends_instead_of_jumping(string first, string second)
    {
        using var host = new HeadlessHost();
        var (a, parts) = Models.Humanoid();
        a.SetTrigger(first);
        // Stops partway through the first clip, so the change starts from a moving pose and not
        // from rest.
        host.StepSeconds(0.37f);
        // Taken before the second trigger, so the very first frame of the change is measured too.
        var last = parts.ToDictionary(p => p.Key, p => p.Value.LocalRotation);
        a.SetTrigger(second);
        float worst = 0;
        for (int f = 0; f < 20; f++)
        {
            host.Step();
            foreach (var (name, t) in parts)
            {
                worst = Math.Max(worst, Mathf.Angle(last[name], t.LocalRotation));
                // Each frame is compared with the one before it. Without this update the angle
                // would grow to the whole distance between the two poses, and a smooth blend would
                // look like a jump.
                last[name] = t.LocalRotation;
            }
        }
        Assert.Equal(second, a.CurrentStateName);
        // Falling from upright to flat is about 90 degrees, so staying under 30 per frame forces
        // the change over more than three frames.
        Assert.True(worst < 30f, $"a part jumped {worst:0.#} degrees in one frame");
    }

    [Theory]
    [InlineData("humanoid", "Walk", Rig.LegL, false)]
    [InlineData("cloud", "In", Rig.CloudL, true)]
    public void Models_stand_still_at_time_scale_zero_and_ui_keeps_moving(string preset, string trigger, string part, bool moves)
    {
        using var host = new HeadlessHost();
        var (a, parts) = Models.WithParts(preset, Rig.LegL, Rig.CloudL, Rig.CloudR);
        host.Step();
        Time.TimeScale = 0f;
        a.SetTrigger(trigger);
        // This step lets the trigger be taken before the reference pose is read, so only movement
        // after the change of state counts.
        host.Step();
        var rot = parts[part].LocalRotation;
        var pos = parts[part].LocalPosition;
        host.StepSeconds(0.5f);
        // Either kind of movement counts, because the legs turn while the clouds slide. The small
        // thresholds keep rounding from passing as movement.
        bool moved = Mathf.Angle(rot, parts[part].LocalRotation) > 0.5f || Vector3.Distance(pos, parts[part].LocalPosition) > 1f;
        Assert.Equal(moves, moved);
    }

    [Fact]
    public void Disabling_freezes_the_pose_and_enabling_starts_over_from_the_default_state()
    {
        using var host = new HeadlessHost();
        var (a, parts) = Models.Humanoid();
        a.SetTrigger("Dead");
        host.StepSeconds(2f);
        a.Enabled = false;
        var held = parts[Rig.Body].LocalRotation;
        host.StepSeconds(0.5f);
        Assert.Equal(held, parts[Rig.Body].LocalRotation);
        // Shows that the frozen pose is the fallen one; an unchanged body at rest would satisfy
        // the comparison above just as well.
        Assert.True(Models.Turned(parts[Rig.Body]) > 80f);

        a.Enabled = true;
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        // One step after enabling the body is already upright, so the restart does not blend out
        // of the frozen pose.
        Assert.True(Models.Turned(parts[Rig.Body]) < 1f);
    }

    [Fact]
    public void A_trigger_set_while_the_scene_is_built_survives_the_first_wake_but_not_a_later_one()
    {
        using var host = new HeadlessHost();
        // As a scene file loads: the controller that asks the clouds to part may wake before them.
        Animator cloud = null!;
        // Building and triggering inside one batch puts the trigger ahead of the model's first
        // wake.
        host.Runtime.Batch(() =>
        {
            (cloud, _) = Models.WithParts("cloud", Rig.CloudL, Rig.CloudR);
            cloud.SetTrigger("In");
        });
        host.Step();
        Assert.Equal("In", cloud.CurrentStateName);

        cloud.SceneObject.SetActive(false);
        // Set while the object is inactive. Waking again discards it, so the cloud ends in Covered
        // and plays neither In nor Out.
        cloud.SetTrigger("Out");
        cloud.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal("Covered", cloud.CurrentStateName);
    }

    [Fact]
    public void An_unknown_trigger_is_dropped_and_logged_once()
    {
        using var host = new HeadlessHost();
        var (a, _) = Models.Humanoid();
        a.SetTrigger("Walk");
        host.Step();
        // Repeats the unknown name on three separate steps, so the single log entry expected below
        // shows that repeats are silenced across frames.
        for (int i = 0; i < 3; i++) { a.SetTrigger("Fly"); host.Step(); }
        Assert.Equal("Walk", a.CurrentStateName);
        Assert.Empty(a.PendingTriggers);
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Error && e.Text.Contains("no trigger named 'Fly'"));
    }

    [Fact]
    public void A_reset_trigger_never_fires_and_a_one_shot_trigger_replays_its_state()
    {
        using var host = new HeadlessHost();
        var (a, _) = Models.WithParts("key", Rig.Key(1), Rig.Key(2));
        a.SetTrigger("KeyAnim1");
        a.ResetTrigger("KeyAnim1");
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetTrigger("KeyAnim1");
        host.StepSeconds(0.5f);
        float t = a.StateTime;
        a.SetTrigger("KeyAnim1");
        host.Step();
        // Had the state simply run on, its time would be one step beyond t; a smaller value shows
        // that the clock went back.
        Assert.True(a.StateTime < t, "the pop starts over");
    }

    [Fact]
    public void Parts_a_model_lacks_are_skipped()
    {
        using var host = new HeadlessHost();
        var (a, parts) = Models.WithParts("humanoid", Rig.LegL);
        a.SetTrigger("Run");
        host.StepSeconds(0.3f);
        Assert.True(Models.Turned(parts[Rig.LegL]) > 5f);
        // The absent arm is reported through MissingParts and not as a logged error, while the leg
        // that exists still runs.
        Assert.Contains(Rig.ArmR, a.MissingParts);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_cloud_parts_and_closes_and_the_key_icon_pops()
    {
        using var host = new HeadlessHost();
        var (cloud, c) = Models.WithParts("cloud", Rig.CloudL, Rig.CloudR);
        var (key, k) = Models.WithParts("key", Rig.Key(1), Rig.Key(2), Rig.Key(3));
        float l0 = c[Rig.CloudL].LocalPosition.X, r0 = c[Rig.CloudR].LocalPosition.X;

        cloud.SetTrigger("In");
        key.SetTrigger("KeyAnim2");
        host.Step(3);
        Assert.True(k[Rig.Key(2)].LocalScale.X < 0.5f, "the key starts small");
        // The second key's trigger must leave its neighbours alone, so the first keeps its full
        // scale exactly.
        Assert.Equal(Vector3.One, k[Rig.Key(1)].LocalScale);
        host.StepSeconds(1.5f);
        // The halves travel the same distance in opposite directions from where they started, and
        // Out has to bring both back to these starting points.
        Assert.Equal(l0 - UiClips.CloudTravel, c[Rig.CloudL].LocalPosition.X, 1);
        Assert.Equal(r0 + UiClips.CloudTravel, c[Rig.CloudR].LocalPosition.X, 1);
        Assert.Equal(1f, k[Rig.Key(2)].LocalScale.X, 3);

        cloud.SetTrigger("Out");
        host.StepSeconds(1.2f);
        Assert.Equal(l0, c[Rig.CloudL].LocalPosition.X, 1);
        Assert.Equal(r0, c[Rig.CloudR].LocalPosition.X, 1);
    }

    /// <summary>
    /// endY is an offset from the page's starting height of 100: TweenOut ends at 100 minus the
    /// page travel and fully transparent. TweenOut2 ends in place and opaque, just like TweenIn.
    /// </summary>
    [Theory]
    [InlineData("TweenIn", 0f, 1f)]
    [InlineData("TweenOut", -UiClips.PageTravel, 0f)]
    [InlineData("TweenOut2", 0f, 1f)]
    public void Pages_slide_and_fade_through_their_canvas_group(string trigger, float endY, float endAlpha)
    {
        using var host = new HeadlessHost();
        var page = new SceneObject("page");
        page.Transform.LocalPosition = new Vector3(0, 100, 0);
        var group = page.AddComponent<CanvasGroup>();
        var a = page.AddComponent<Animator>();
        a.Controller = AnimatorPresets.Get("page");
        host.Step();
        a.SetTrigger(trigger);
        host.Step();
        float firstAlpha = group.Alpha;
        host.StepSeconds(1f);
        Assert.Equal(100f + endY, page.Transform.LocalPosition.Y, 1);
        Assert.Equal(endAlpha, group.Alpha, 3);
        // The first frame must differ from the final alpha, otherwise a page that snapped straight
        // to its end would pass.
        Assert.NotEqual(endAlpha, firstAlpha, 1);
    }

    [Fact]
    public void Every_preset_builds_and_clones_keep_their_controller()
    {
        using var host = new HeadlessHost();
        foreach (var name in AnimatorPresets.Names)
        {
            var c = AnimatorPresets.Get(name)!;
            // A preset is handed out as one shared instance, so whatever changes a controller
            // changes it for its other users too.
            Assert.Same(c, AnimatorPresets.Get(name));
            Assert.Contains(c.DefaultState, c.States.Keys);
        }

        var (a, _) = Models.Humanoid();
        a.ApplyRootMotion = false;
        var copy = SceneObject.Clone(a.SceneObject).GetComponent<Animator>()!;
        Assert.Same(a.Controller, copy.Controller);
        Assert.False(copy.ApplyRootMotion);
        copy.SetTrigger("Walk");
        host.Step();
        Assert.Equal("Walk", copy.CurrentStateName);
        // The clone shares the controller but keeps its own playback: walking the copy leaves the
        // source idling.
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Clip_events_call_the_named_operation_once_per_pass()
    {
        using var host = new HeadlessHost();
        // In 1.3 s the half-second loop passes Ping at 0.25, 0.75 and 1.25, which makes three
        // calls. Nobody comes by at 0.4 and 0.9 without a receiver, yet is logged once.
        var clip = new AnimationClip("blink", 0.5f, loop: true).Event(0.25f, "Ping").Event(0.4f, "Nobody");
        var controller = new AnimatorController("test").State("Blink", clip).Validate();
        var o = new SceneObject("eye");
        var receiver = o.AddComponent<EventReceiver>();
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        var seen = new List<string>();
        host.StepSeconds(1.3f);
        Assert.Equal(3, receiver.Calls.Count);
        Assert.Equal(0.25f, receiver.Calls[0], 1);
        Assert.Equal(0.75f, receiver.Calls[1], 1);
        Assert.Single(Log.Captured, e => e.Text.Contains("'Nobody'") && e.Text.Contains("no receiver"));

        a.EventFired += (_, f) => seen.Add(f);
        host.StepSeconds(0.5f);
        // From 1.3 to 1.8 s Nobody fires at 1.4 and Ping at 1.75, so the event reports names
        // without a receiver as well. Sorting makes the check independent of firing order.
        Assert.Equal(new[] { "Ping", "Nobody" }, seen.OrderBy(s => s).Reverse());
    }

    [Fact]
    public void Play_jumps_without_a_fade_and_names_unknown_states()
    {
        using var host = new HeadlessHost();
        var (a, parts) = Models.Humanoid();
        var states = new List<string>();
        a.StateChanged += (_, s) => states.Add(s);
        a.Play("Dead", 1f);
        host.Step();
        // One step is enough to reach the full fall, which a blend from Idle would not allow.
        Assert.True(Models.Turned(parts[Rig.Body]) > 85f);
        a.Play("Swim");
        Assert.Equal("Dead", a.CurrentStateName);
        Assert.Contains(Log.Captured, e => e.Text.Contains("no state named 'Swim'"));
        // The default state is announced before Dead although Play was called ahead of the first
        // step, and the unknown Swim announces nothing.
        Assert.Equal(new[] { "Idle", "Dead" }, states);
    }
}
