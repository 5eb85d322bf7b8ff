/*
 * Checks what RenderModule.BuildFrame puts into a frame, with no window open: which renderers,
 * lines, trails and particles reach which list, in what order, and with what camera and light. A
 * test opens a Scene3D, whose camera stands at (0, 0, -10) looking at the origin unless told
 * otherwise, changes scene objects, and reads the resulting ViewPass. Building a frame does not
 * advance time, so tests call Host.Step or StepSeconds where ageing, emission or destruction has
 * to happen first. Render and quality settings are reached through static members, so a scene is
 * disposed before the next one opens.
 */
using System.Numerics;
using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.Tests.Rendering;

public class RenderFrameTests
{
    /// <summary>
    /// Searches both passes, so the answer does not depend on whether the renderer's material is
    /// solid or see-through.
    /// </summary>
    static bool Drawn(ViewPass v, MeshRenderer r) => v.Opaque.Concat(v.Transparent).Any(d => d.Renderer == r);

    [Fact]
    public void HiddenRenderersStayHiddenUntilShownAgain()
    {
        using var s = new Scene3D();
        var r = Scene3D.Box("crate", Vector3.Zero);
        Assert.True(Drawn(s.Frame(), r));

        r.Enabled = false;
        // No step is needed between the change and the check, because the frame is worked out from
        // the renderer's current state.
        Assert.False(Drawn(s.Frame(), r));
        // Switching the object off and on again must not bring a hidden renderer back.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        // The step lets the reactivated object go through a normal update, so the check also
        // covers anything that update could switch back on.
        s.Host.Step();
        Assert.False(Drawn(s.Frame(), r));

        r.Enabled = true;
        Assert.True(Drawn(s.Frame(), r));
        r.SceneObject.SetActive(false);
        Assert.False(Drawn(s.Frame(), r));
        SceneObject.Destroy(r.SceneObject);
        // The frame is checked only after a step has followed Destroy. The crate was the scene's
        // one renderer, so the whole opaque list must now be empty.
        s.Host.Step();
        Assert.Empty(s.Frame().Opaque);
    }

    /// <summary>
    /// The camera is at z = -10 and looks along +z, so z = -20 lies 10 units behind it and z = 2000
    /// lies 2010 units ahead. The sideways cases depend on the 1280 by 720 shape as well, since the
    /// aspect sets how wide the view is.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]      // in the middle
    [InlineData(0, 0, -20, false)]   // behind the camera
    [InlineData(40, 0, 0, false)]    // far off to the side
    [InlineData(6.9f, 0, 0, true)]   // its edge pokes into the view
    [InlineData(0, 0, 2000, false)]  // past the far plane
    public void OnlyWhatTheCameraCanSeeIsDrawn(float x, float y, float z, bool seen)
    {
        using var s = new Scene3D(1280, 720);
        var r = Scene3D.Box("b", new Vector3(x, y, z));
        r.Transform.LocalScale = new Vector3(2);
        Assert.Equal(seen, Drawn(s.Frame(), r));
    }

    [Fact]
    public void SolidFirstThenSeeThroughFromBackToFront()
    {
        using var s = new Scene3D();
        var glass = new Material(Color.White.WithAlpha(0.5f));
        var glow = new Material(Color.White) { Blend = BlendMode.Additive };
        // From the camera these stand 5, 15 and 10 units away. They are created in the order near,
        // far, mid, so neither creation order nor its reverse gives the expected far, mid, near.
        // The glow is fully opaque white, which shows that its additive blend alone puts it among
        // the transparent draws.
        var near = Scene3D.Box("near", new Vector3(0, 0, -5), glass);
        var far = Scene3D.Box("far", new Vector3(0, 0, 5), glass);
        var mid = Scene3D.Box("mid", new Vector3(0, 0, 0), glow);
        var solid = Scene3D.Box("solid", new Vector3(1, 0, 0));
        var v = s.Frame();
        Assert.Equal(new[] { solid }, v.Opaque.Select(d => d.Renderer));
        Assert.Equal(new[] { far, mid, near }, v.Transparent.Select(d => d.Renderer));
        // A material made see-through later moves to the blended pass.
        solid.Material.Color = Color.White.WithAlpha(0.3f);
        Assert.Empty(s.Frame().Opaque);
        Assert.NotEqual(0.3f, Materials.Default.Color.A); // the shared default was not touched
    }

    [Fact]
    public void OwnMaterialIsACopySharedOneIsShared()
    {
        using var s = new Scene3D();
        var shared = new Material(Color.Red, "paint");
        var a = Scene3D.Box("a", Vector3.Zero, shared);
        var b = Scene3D.Box("b", Vector3.One, shared);
        // Reading Material is what makes the copy: from here on a.SharedMaterial is that copy too,
        // while b still holds the original.
        a.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // The copy is made once. If each read made a new one, a colour set through Material would
        // be lost at the next read.
        Assert.Same(a.Material, a.Material);
        Assert.NotSame(shared, a.SharedMaterial);
        // SharedMaterial makes no copy, so this write lands on the object that every user of
        // "paint" sees.
        b.SharedMaterial!.MainTextureOffset = new Vector2(0.25f, 0);
        Assert.Equal(0.25f, shared.MainTextureOffset.X);
    }

    [Fact]
    public void CamerasDrawInDepthOrderAndOnlyTheirLayers()
    {
        using var s = new Scene3D();
        var overlay = new SceneObject("UI camera");
        overlay.Transform.Position = new Vector3(0, 0, -10);
        var oc = overlay.AddComponent<Camera>();
        oc.Depth = 5;
        oc.ClearFlags = CameraClearFlags.Depth;
        // A mask holds one bit per layer. This one has only the UI bit, and the main camera's mask
        // below is its exact complement, so an object is visible to one of the two cameras and
        // never to both.
        oc.CullingMask = 1 << Layers.UI;
        s.Camera.Depth = -1;
        s.Camera.CullingMask = ~(1 << Layers.UI);
        var world = Scene3D.Box("world", Vector3.Zero);
        // Both boxes stand at the same point, so only the layer can decide which camera draws
        // which.
        var badge = Scene3D.Box("badge", Vector3.Zero);
        badge.SceneObject.Layer = Layers.UI;
        // Scene3D.Frame would return the main camera's view alone, so the whole frame is built to
        // compare both.
        var frame = s.Renderer.BuildFrame();
        Assert.Equal(new[] { s.Camera, oc }, frame.Views.Select(v => v.Camera));
        Assert.Equal(new[] { world }, frame.Views[0].Opaque.Select(d => d.Renderer));
        Assert.Equal(new[] { badge }, frame.Views[1].Opaque.Select(d => d.Renderer));
    }

    /// <summary>
    /// Turns a batch back into the pairs of edge points, one for each point of the line. Four
    /// points make 3 quads and 12 vertices: the quads at offsets 0, 4 and 8 each give their leading
    /// pair, and the last one also gives its trailing pair, which makes 4 rungs. The batch's count
    /// must be a multiple of four; an empty batch gives an empty list.
    /// </summary>
    static List<(Vector3 A, Vector3 B)> Rungs(ViewPass v, EffectBatch b)
    {
        // Each quad is (a_i, b_i, b_j, a_j): the pairs across the ribbon at consecutive points.
        var list = new List<(Vector3, Vector3)>();
        for (int i = b.Start; i < b.Start + b.Count; i += 4)
        {
            list.Add((v.EffectVertices[i].Position, v.EffectVertices[i + 1].Position));
            // Vertex 3 comes before vertex 2 because the quad runs round its outline; taken this
            // way, A stays on the same side of the ribbon as in the other rungs.
            if (i + 4 >= b.Start + b.Count) list.Add((v.EffectVertices[i + 3].Position, v.EffectVertices[i + 2].Position));
        }
        return list;
    }

    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.3f, 0.05f)]
    [InlineData(0.02f, 0.5f)]
    public void LinesAreRibbonsOfTheirWidthFacingTheCamera(float start, float end)
    {
        // The camera stands off to one side and above, so the direction to the eye differs from
        // point to point and a ribbon with one fixed orientation would fail.
        using var s = new Scene3D(cameraAt: new Vector3(2, 3, -8));
        var o = new SceneObject("rope");
        var line = o.AddComponent<LineRenderer>();
        line.StartWidth = start;
        line.EndWidth = end;
        line.SetPositions(new[] { new Vector3(-3, 2, 0), new Vector3(-1, 1, 0.5f), new Vector3(1, 0.8f, 0.5f), new Vector3(3, 2, 0) });
        var v = s.Frame();
        var batch = Assert.Single(v.SolidEffects);
        Assert.Same(line, batch.Source);
        Assert.Equal(3 * 4, batch.Count);
        var rungs = Rungs(v, batch);
        Assert.Equal(4, rungs.Count);
        Assert.Equal(start, Vector3.Distance(rungs[0].A, rungs[0].B), 3);
        Assert.Equal(end, Vector3.Distance(rungs[^1].A, rungs[^1].B), 3);
        var pts = line.RawPositions.ToArray();
        for (int i = 0; i < rungs.Count; i++)
        {
            var (a, b) = rungs[i];
            Assert.True(Vector3.Distance((a + b) / 2, pts[i]) < 1e-4f, "the ribbon is centred on the line");
            var across = Vector3.Normalize(b - a);
            // A ribbon faces the eye when its width runs at right angles to the line of sight, so
            // the dot product of the two unit vectors must be close to zero. It is measured at
            // each point, not once for the whole line.
            var toEye = Vector3.Normalize(s.Camera.Transform.Position - pts[i]);
            Assert.True(MathF.Abs(Vector3.Dot(across, toEye)) < 1e-3f, "the ribbon turns its face to the camera");
        }
        // Without a material of its own a line is drawn as a rope, textured.
        Assert.Same(Materials.Get("rope").MainTexture, batch.Texture);
    }

    [Fact]
    public void LinePointsFollowTheirSpaceAndCount()
    {
        using var s = new Scene3D();
        var o = new SceneObject("rail");
        o.Transform.Position = new Vector3(0, 5, 0);
        var line = o.AddComponent<LineRenderer>();
        // Setting the count makes points at zero, and valid indexes then run from 0 to 1, so index
        // 2 must throw.
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(1, 0, 0));
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        // The points are now relative to the object. Point 0 is at its origin and the object is at
        // y = 5, so the first rung must be centred on y = 5.
        line.UseWorldSpace = false;
        var v = s.Frame();
        var r = Rungs(v, v.SolidEffects.Single());
        Assert.Equal(5f, (r[0].A.Y + r[0].B.Y) / 2, 3);
        line.PositionCount = 1;
        // One point makes no segment and so no quad. The check accepts an empty batch as well as
        // none, unlike the disabled line below, which must leave no batch at all.
        Assert.DoesNotContain(s.Frame().SolidEffects, b => b.Count > 0);
        line.PositionCount = 3;
        Assert.Equal(new Vector3(0, 0, 0), line.GetPosition(2));
        line.Enabled = false;
        Assert.Empty(s.Frame().SolidEffects);
    }

    [Fact]
    public void A_line_that_got_shorter_draws_and_clones_only_its_points()
    {
        using var s = new Scene3D();
        var o = new SceneObject("rope");
        var line = o.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) });
        // Two points replace four. The old ones at x = 2 and x = 3 must not be drawn, which is why
        // the rung centres are held between 0 and 1 with a small margin.
        line.SetPositions(new[] { new Vector3(0, 1, 0), new Vector3(1, 1, 0) });
        Assert.Equal(2, line.PositionCount);
        var v = s.Frame();
        var rungs = Rungs(v, v.SolidEffects.Single());
        Assert.Equal(2, rungs.Count);
        Assert.All(rungs, r => Assert.InRange((r.A.X + r.B.X) / 2, -0.01f, 1.01f));

        var copy = SceneObject.Clone(o).GetComponent<LineRenderer>()!;
        Assert.Equal(2, copy.PositionCount);
        Assert.Equal(new Vector3(1, 1, 0), copy.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => copy.GetPosition(2));
        // Growing again brings back index 2, which held (2, 0, 0) before the line got shorter. It
        // must read as zero, not as the old point.
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
    }

    [Fact]
    public void TrailFollowsAndFadesWithItsLifetime()
    {
        using var s = new Scene3D();
        var blade = new SceneObject("blade");
        var trail = blade.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        for (int i = 0; i < 60; i++)
        {
            // The blade moves 0.1 before each step, so the last recorded x is 59 * 0.1 = 5.9. Half
            // a second is about 30 steps, which puts the oldest surviving point near x = 2.9;
            // index 0 is the oldest and the last index the newest.
            blade.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            s.Host.Step();
        }
        // A second at 60 frames a second: only the last half second's points (about 30) remain.
        Assert.InRange(trail.PositionCount, 25, 32);
        Assert.True(trail.GetPosition(0).X >= 2.8f, $"old points age out (oldest at {trail.GetPosition(0).X})");
        Assert.Equal(5.9f, trail.GetPosition(trail.PositionCount - 1).X, 3);
        var batch = s.Frame().BlendedEffects.Single(b => b.Source == trail);
        Assert.True(batch.Count > 0);

        blade.Transform.Position = new Vector3(5, 0, 0);
        trail.Emitting = false;
        // With emission off no points are added, and 0.6 seconds outlasts the 0.5 second lifetime,
        // so even the newest point has gone.
        s.Host.StepSeconds(0.6f);
        Assert.Equal(0, trail.PositionCount);

        trail.Emitting = true;
        s.Host.Step(3);
        Assert.True(trail.PositionCount > 0);
        trail.Time = 0;                      // the cutter's trick: every point vanishes at once
        s.Host.Step();
        Assert.Equal(0, trail.PositionCount);
        Assert.DoesNotContain(s.Frame().BlendedEffects, b => b.Source == trail);
    }

    [Fact]
    public void OneShotEffectsEndLoopingOnesGoOn()
    {
        using var s = new Scene3D();
        var boom = new SceneObject("boom").AddComponent<ParticleEffect>();
        var fire = new SceneObject("fire");
        // Adding an effect to an active object starts it at once, as boom shows. Keeping the
        // object inactive lets the preset be chosen before activation starts the fire.
        fire.SetActive(false);
        var f = fire.AddComponent<ParticleEffect>();
        f.Preset = ParticlePreset.Fire;
        fire.SetActive(true);
        Assert.True(boom.IsPlaying);
        Assert.True(boom.ParticleCount > 0);
        s.Host.StepSeconds(0.1f);
        Assert.Contains(s.Frame().BlendedEffects, b => b.Source == boom);
        // By now 3.1 seconds have passed: the one-shot has run out by itself, while the fire still
        // has particles because it keeps emitting.
        s.Host.StepSeconds(3f);
        Assert.False(boom.IsPlaying);
        Assert.True(f.IsPlaying);
        Assert.True(f.ParticleCount > 5);

        f.Stop();
        Assert.True(f.IsPlaying, "particles in the air finish their flight");
        s.Host.StepSeconds(2f);
        Assert.False(f.IsPlaying);

        boom.Play();
        Assert.True(boom.ParticleCount > 0);
        boom.SceneObject.SetActive(false);
        // Deactivating the object drops its particles at once, with no step in between, unlike
        // Stop, which lets them finish.
        Assert.Equal(0, boom.ParticleCount);
    }

    [Fact]
    public void EffectsDoNotDisturbTheGamesRandomness()
    {
        // Runs a fresh launch and returns its next four random numbers. Scene3D seeds every launch
        // with 1, so the two runs agree exactly only if the effect takes nothing from GameRandom.
        // The scene is disposed on return, before the second run starts.
        float[] Draws(bool withEffects)
        {
            using var s = new Scene3D();
            if (withEffects) new SceneObject("confetti").AddComponent<ParticleEffect>().Preset = ParticlePreset.Confetti;
            s.Host.Step(10);
            return Enumerable.Range(0, 4).Select(_ => GameRandom.Range(0f, 1f)).ToArray();
        }
        Assert.Equal(Draws(false), Draws(true));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void LowQualityThinsEffects(int level)
    {
        using var s = new Scene3D();
        // The level is set before the effect exists because the burst is counted straight after it
        // starts, without a step.
        Engine.Device.QualitySettings.SetQualityLevel(level);
        var e = new SceneObject("c").AddComponent<ParticleEffect>();
        e.Preset = ParticlePreset.Confetti;
        int full = ParticlePresets.Layers(ParticlePreset.Confetti)[0].Burst;
        // Level 3 gives the full burst. Level 0 must give at most half of it but at least one
        // particle, so an effect is thinned and never lost entirely.
        if (level >= 3) Assert.Equal(full, e.ParticleCount);
        else Assert.InRange(e.ParticleCount, 1, full / 2);
    }

    [Fact]
    public void TheLowestQualityDrawsWithoutFog()
    {
        using var s = new Scene3D();
        Assert.True(s.Frame().Lighting.Fog);
        // Quality takes effect as the frame is built: Lighting.Fog in the frame turns false while
        // RenderSettings.Fog stays as the scene set it.
        Engine.Device.QualitySettings.SetQualityLevel(0);
        Assert.False(s.Frame().Lighting.Fog);
        Assert.True(RenderSettings.Fog, "the scene's own setting is kept for when the level rises again");
    }

    [Fact]
    public void SceneLightingSetsTheFramesLightAndANewLaunchStartsFromDaylight()
    {
        // RenderSettings is static, so this scene is closed at the end of its block. The launch
        // after it then has to bring fog back by itself.
        using (var s = new Scene3D())
        {
            var l = new SceneObject("light").AddComponent<SceneLighting>();
            l.SunAngles = new Vector3(90, 0, 0);
            l.Fog = false;
            // The values were changed after the component was added, so Apply is called to pass
            // them on to RenderSettings.
            l.Apply();
            var f = s.Frame().Lighting;
            Assert.True(Vector3.Distance(f.SunDirection, -Vector3.UnitY) < 1e-4f, "a sun at 90 degrees shines straight down");
            Assert.False(f.Fog);
        }
        using var next = new Scene3D();
        Assert.True(next.Frame().Lighting.Fog);
        Assert.True(RenderSettings.SunDirection.Y < -0.5f);
    }

    [Fact]
    public void ACameraPaintingATextureIsFramedForTheTextureDrawnFirstAndNeverThePlayersView()
    {
        using var s = new Scene3D(1280, 720);
        var photo = new Texture2D(200, 100, "photo");
        var o = new SceneObject("Lens");
        o.Transform.Position = new Vector3(0, 0, -10);
        var lens = o.AddComponent<Camera>();
        lens.FieldOfView = 40;
        lens.Depth = 5; // above the window's camera, yet still painted before it
        lens.TargetTexture = photo;
        s.Camera.Tag = "Untagged";
        s.Camera.Enabled = false; // back on after the lens, so the lens is the first enabled camera
        s.Camera.Enabled = true;
        var crate = Scene3D.Box("crate", Vector3.Zero);

        // The lens has the higher depth and would come second if depth alone decided. Having a
        // target texture puts it first, so the texture is painted before the window's view.
        var views = s.Renderer.BuildFrame().Views;
        Assert.Equal(new[] { lens, s.Camera }, views.Select(v => v.Camera));
        Assert.Same(photo, views[0].Target);
        Assert.Null(views[1].Target);
        Assert.Equal(new RectF(0, 0, 200, 100), views[0].PixelRect);
        // 200 / 100 = 2, taken from the texture and not from the window's 1280 / 720.
        Assert.Equal(2f, lens.Aspect, 3);
        Assert.Equal(40f, lens.EffectiveFieldOfView, 3); // a texture's shape does not widen the view
        Assert.Contains(views[0].Opaque, d => d.Renderer == crate);
        // With no camera tagged as the main one, the window's camera is still the one the player looks through.
        Assert.Same(s.Camera, Camera.Main);
        // A point at the texture's right edge: viewport x 1 across 200 pixels, not across the window.
        Assert.Equal(200f, lens.WorldToScreenPoint(lens.ViewportToWorldPoint(new Vector3(1, 0.5f, 10))).X, 2);
    }
}
