using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game.Tests.Menu;

/// <summary>The character page's thumbnails show photos of their own climbers, taken when the page opens.</summary>
public class ClimberPortraitTests
{
    const string Strip = "/Canvas/UpgradePage/StripArea/Strip/";

    /// <summary>The photo corner: switched off between photos, so found through the page that owns it.</summary>
    static SceneObject Corner(MenuLaunch m) => m.Find("/Canvas/UpgradePage").GetComponent<ClimberPortraits>()!.corner!;

    static SceneObject InCorner(MenuLaunch m, string name) => Corner(m).Transform.Find(name)!.SceneObject;

    /// <summary>Steps frame by frame and notes, for every texture a camera painted, which climbers of the
    /// photo corner it drew and the camera that painted it.</summary>
    static Dictionary<Texture2D, (HashSet<string> Climbers, Camera Camera)> Watch(MenuLaunch m, int frames)
    {
        var corner = Corner(m).Transform;
        var photos = new Dictionary<Texture2D, (HashSet<string>, Camera)>();
        for (int frame = 0; frame < frames; frame++)
        {
            m.Host.Step();
            foreach (var v in m.Host.Runtime.GetModule<RenderModule>()!.LastFrame.Views)
            {
                if (v.Target is null) continue;
                var seen = new HashSet<string>();
                foreach (var d in v.Opaque.Concat(v.Transparent))
                {
                    var t = d.Renderer.Transform;
                    while (t.Parent is not null && t.Parent != corner) t = t.Parent;
                    seen.Add(t.Parent == corner ? t.SceneObject.Name : "outside the corner: " + d.Renderer.SceneObject.Name);
                }
                Assert.False(photos.ContainsKey(v.Target), $"'{v.Target.Name}' was painted twice for one opening");
                photos[v.Target] = (seen, v.Camera);
            }
        }
        return photos;
    }

    static Dictionary<Texture2D, (HashSet<string> Climbers, Camera Camera)> Open(MenuLaunch m)
    {
        m.Host.ClickUi(m.Find("/Canvas/MenuPage/CharactersButton"));
        var photos = Watch(m, 60);
        Assert.True(m.Shown("/Canvas/UpgradePage"));
        return photos;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachShownThumbnailPicturesItsOwnClimberWholeHeadAndHat(int scrolls)
    {
        using var m = new MenuLaunch();
        var photos = Open(m);
        for (int i = 0; i < scrolls; i++) { m.Click("/Canvas/UpgradePage/NextButton"); m.Host.StepSeconds(0.6f); }
        m.Host.Step();
        var drawn = m.Host.Runtime.GetModule<UiModule>()!.Frame.Commands;

        for (int k = 3 * scrolls + 1; k <= 3 * scrolls + 3; k++)
        {
            var portrait = m.Find(Strip + $"Thumb{k}/Portrait").GetComponent<RawImage>()!;
            var photo = portrait.Texture;
            Assert.NotNull(photo);
            Assert.True(photos.TryGetValue(photo!, out var shot), $"thumbnail {k} shows a texture no camera painted");
            Assert.Equal(new[] { $"Climber{k - 1}" }, shot.Climbers.ToArray());
            // The corner's model is the climber the page sells under that thumbnail.
            var model = InCorner(m, $"Climber{k - 1}");
            Assert.Equal(m.Find($"/Showcase/Climber{k - 1}").GetComponentsInChildren<MeshRenderer>(true).Select(r => (r.SceneObject.Name, r.Material.Color)),
                model.GetComponentsInChildren<MeshRenderer>(true).Select(r => (r.SceneObject.Name, r.Material.Color)));

            // Head and hat inside the picture, not cut by its edges.
            var head = model.Transform.Find("body/torso/head")!;
            foreach (var r in head.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                var p = shot.Camera.WorldToViewportPoint(Vector3.Transform(r.Mesh!.BoundsCenter, r.Transform.LocalToWorldMatrix));
                Assert.InRange(p.X, 0.08f, 0.92f);
                Assert.InRange(p.Y, 0.08f, 0.92f);
            }

            // And the player sees it this frame, on its own tile.
            var tile = m.Find(Strip + $"Thumb{k}").GetComponent<Image>()!;
            var tileRect = drawn.First(c => c.Graphic == tile).Rect;
            var picture = drawn.Single(c => c.Kind == UiCommandKind.Texture && c.Texture == photo);
            Assert.True(tileRect.Contains(picture.Rect.Center), $"the picture of climber {k} lies off its tile");
        }
    }

    [Fact]
    public void ThePhotosAreTakenOncePerOpeningAndTheCornerIsPutAway()
    {
        using var m = new MenuLaunch();
        var photos = Open(m);
        Assert.Equal(9, photos.Count);
        Assert.False(Corner(m).ActiveInHierarchy);
        // The menu camera is still the player's view.
        Assert.Equal("Main Camera", Camera.Main!.SceneObject.Name);

        // Opening the page again paints the same textures again.
        m.Find("/Menu").GetComponent<UIPagesHandler>()!.CLose_Upgrade();
        Assert.Empty(Watch(m, 30));
        var again = Open(m);
        Assert.Equal(photos.Keys.OrderBy(t => t.Name), again.Keys.OrderBy(t => t.Name));
        Assert.False(Corner(m).ActiveInHierarchy);
    }
}
