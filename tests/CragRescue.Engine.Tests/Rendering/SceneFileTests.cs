/*
 * Loads scene files through a headless host and checks what they turn into: cameras, lighting,
 * renderers, effects and a UI page with a working button. Load writes the text into a temporary
 * content folder, registers it as scene "s" and loads it at once, so objects can be looked up by
 * name as soon as it returns. Other tests feed it values that must be refused with the file and
 * line, and an image read from the folder. The content folder is opened before the host in each
 * test, so it is disposed after it.
 */
using System.Numerics;
using CragRescue.Engine.Data;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.Scenes;
using CragRescue.Engine.Tests.Data;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Tests.Rendering;

/// <summary>A behaviour with operations a button can call from a scene.</summary>
public class LevelButtons : Behaviour
{
    /// <summary>
    /// Counts calls rather than noting that one happened, so a click delivered twice would be
    /// noticed.
    /// </summary>
    public int nexts;
    public bool lastNeedAd;
    /// <summary>
    /// The scene file names this method and gives its argument as the text "true", which has to
    /// arrive as a bool. The field starts out false, so a lost argument would show.
    /// </summary>
    public void NextLevel(bool NeedAd) { nexts++; lastNeedAd = NeedAd; }
}

/// <summary>
/// The tests find the objects of the shared Scene text by name, and some expected counts, such as
/// the number of opaque draws, come from what it declares. Adding or renaming an object there means
/// changing the checks too.
/// </summary>
public class SceneFileTests
{
    // How a level file declares a camera, scenery, a rope line and a page with an image, a text and a button.
    const string Scene = """
        {
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 3, -11], "rotation": [10, 0, 0],
              "components": [ { "type": "Camera", "fieldOfView": 52, "clearFlags": "Skybox", "farClipPlane": 300 } ] },
            { "name": "Light", "components": [ { "type": "SceneLighting", "skyTop": "#3A6FB0", "sunAngles": [60, -20, 0], "fog": false } ] },
            { "name": "Crag", "position": [4, 2, 1], "scale": [3, 4, 3],
              "components": [ { "type": "MeshRenderer", "mesh": "box", "material": "dirt" } ] },
            { "name": "Boulder", "components": [ { "type": "MeshRenderer", "mesh": "rock:3", "material": "#9C9488" } ] },
            { "name": "Glass", "components": [ { "type": "MeshRenderer", "mesh": "sphere",
                "material": { "base": "water", "color": [0.2, 0.6, 0.9, 0.5], "mainTextureScale": [2, 1] } } ] },
            { "name": "Rope", "components": [ { "type": "LineRenderer", "startWidth": 0.12, "endWidth": 0.08,
                "positions": [[-4, 5, 0], [0, 3, 0]], "material": "rope", "startColor": "#FFEEDD" } ] },
            { "name": "Blade", "components": [ { "type": "TrailRenderer", "time": 0.3, "startWidth": 0.4 } ] },
            { "name": "Boom", "components": [ { "type": "ParticleEffect", "preset": "Confetti", "playOnEnable": false, "loop": true } ] },
            { "name": "GameManager", "components": [ { "type": "LevelButtons" } ] },
            { "name": "Canvas", "components": [ { "type": "Canvas", "sortingOrder": 2 } ], "children": [
                { "name": "LevelPage", "active": false, "components": [ { "type": "CanvasGroup", "alpha": 0.5 } ], "children": [
                    { "name": "Bar", "position": [0, -60, 0],
                      "components": [ { "type": "RectTransform", "anchors": [0.5, 1, 0.5, 1], "pivot": [0.5, 1], "sizeDelta": [600, 60] },
                                      { "type": "Image", "color": "#7DD35A", "imageType": "Filled", "fillAmount": 0.25, "cornerRadius": 24 } ] },
                    { "name": "Coin", "components": [ { "type": "RectTransform" }, { "type": "Image", "sprite": "builtin:coin", "preserveAspect": true } ] },
                    { "name": "Title", "components": [ { "type": "RectTransform", "sizeDelta": [500, 100] },
                                       { "type": "Text", "value": "关卡 7", "fontSize": 64, "alignment": "MiddleCenter", "outlineWidth": 3, "outlineColor": "black" } ] },
                    { "name": "Next", "position": [0, -300, 0],
                      "components": [ { "type": "RectTransform", "sizeDelta": [300, 120] }, { "type": "Image", "color": "#F07C3A", "bevel": 10 },
                                      { "type": "Button", "onClick": { "calls": [ { "target": "@/GameManager", "method": "NextLevel", "argument": "true" } ] } } ] }
                ] }
            ] }
          ]
        }
        """;

    /// <summary>
    /// Returns a running host with the scene loaded; the caller must dispose it. If registering or
    /// loading fails, the host is disposed here and the same exception goes on to the caller, which
    /// is what the refusal tests look for.
    /// </summary>
    static HeadlessHost Load(ContentFolder c, string text)
    {
        Log.EchoToConsole = false;
        c.With("scenes/s.scene.json", text);
        var host = new HeadlessHost(new RuntimeOptions { ContentDir = c.Dir });
        try
        {
            host.Runtime.Scenes.Register(new SceneInfo("s", 0, new DataSceneSource(c.Dir, "scenes/s.scene.json")));
            host.Runtime.Scenes.LoadNow("s");
            return host;
        }
        catch
        {
            host.Dispose(); // a refused scene must not leave its launch open under the next test's
            throw;
        }
    }

    [Fact]
    public void ALevelFileDeclaresCamerasRenderersAndPages()
    {
        using var c = new ContentFolder();
        using var host = Load(c, Scene);
        // Camera.Main is found through the "MainCamera" tag set in the file. None of these values
        // needs a step, since LoadNow has already built the objects and applied the lighting.
        var cam = Camera.Main!;
        Assert.Equal(52f, cam.FieldOfView);
        Assert.Equal(300f, cam.FarClipPlane);
        Assert.Equal(Color.Hex("#3A6FB0"), RenderSettings.SkyTop);
        Assert.False(RenderSettings.Fog);

        var crag = SceneObject.Find("Crag")!.GetComponent<MeshRenderer>()!;
        // A plain name resolves to the one shared mesh or material of that name, hence the
        // identity checks. A hex string or an object with a "base" instead describes a material by
        // its values.
        Assert.Same(Mesh.Get("box"), crag.Mesh);
        Assert.Same(Materials.Get("dirt"), crag.SharedMaterial);
        Assert.Equal(Color.Hex("#9C9488"), SceneObject.Find("Boulder")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        var glass = SceneObject.Find("Glass")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(0.5f, glass.Color.A);
        Assert.False(glass.FlatShading); // from its base, "water"
        // Overriding settings on a base must give a separate material, or every other user of
        // "water" would be recoloured too.
        Assert.NotSame(Materials.Get("water"), glass);
        Assert.Equal(new Vector2(2, 1), glass.MainTextureScale);

        var rope = SceneObject.Find("Rope")!.GetComponent<LineRenderer>()!;
        Assert.Equal(2, rope.PositionCount);
        Assert.Equal(new Vector3(0, 3, 0), rope.GetPosition(1));
        Assert.Equal(0.12f, rope.StartWidth);
        Assert.Equal(0.3f, SceneObject.Find("Blade")!.GetComponent<TrailRenderer>()!.Time);
        var boom = SceneObject.Find("Boom")!.GetComponent<ParticleEffect>()!;
        Assert.Equal(ParticlePreset.Confetti, boom.Preset);
        // The file sets playOnEnable to false, so the effect must stay idle although its object is
        // active.
        Assert.False(boom.IsPlaying);
        Assert.True(boom.Loop);

        var frame = host.Runtime.GetModule<RenderModule>()!.BuildFrame().Views.Single();
        // Crag and Boulder are solid. Glass has alpha 0.5 and so goes to the transparent list. The
        // rope, trail and particles are not mesh draws and count in neither.
        Assert.Equal(2, frame.Opaque.Count);
        Assert.Single(frame.Transparent);

        // The page starts hidden; activating it shows it, and its button calls the scene's operation.
        host.Step();
        var ui = host.Runtime.GetModule<UiModule>()!;
        Assert.Empty(ui.Frame.Commands);
        // The page is still inactive, so it is reached from the root canvas through its transform.
        // SceneObject.Find is used for its children only once it has been activated.
        var page = host.Runtime.Roots.Single(r => r.Name == "Canvas").Transform.Find("LevelPage")!.SceneObject;
        page.SetActive(true);
        // The UI frame is read as the last step left it, so a step must follow the activation
        // before the page's texts and commands are checked.
        host.Step();
        Assert.Contains("关卡 7", ui.Frame.Texts);
        var bar = SceneObject.Find("Bar")!.GetComponent<Image>()!;
        Assert.Equal(ImageType.Filled, bar.ImageType);
        Assert.Equal(0.25f, bar.FillAmount);
        // The bar's own colour is opaque and its page's CanvasGroup has alpha 0.5, so the drawn
        // alpha is 1 * 0.5 = 0.5.
        Assert.Equal(0.5f, ui.Frame.Commands.First(cmd => cmd.Graphic == bar).Color.A, 3);
        Assert.Same(BuiltinTextures.Get("coin"), SceneObject.Find("Coin")!.GetComponent<Image>()!.Sprite!.Texture);

        var buttons = SceneObject.Find("GameManager")!.GetComponent<LevelButtons>()!;
        host.ClickUi(SceneObject.Find("Next")!);
        // The click is checked only after an input step has run, and it must have led to exactly
        // one call.
        host.StepInput();
        Assert.Equal(1, buttons.nexts);
        Assert.True(buttons.lastNeedAd);
    }

    /// <summary>
    /// Each row is a component with one bad value and a part of the reason expected in the message.
    /// The cases cover unknown names, an unknown setting, a path that leaves the content folder,
    /// missing files, and a colour and a rectangle of the wrong length.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "MeshRenderer", "mesh": "teapot" }""", "unknown mesh shape 'teapot'")]
    [InlineData("""{ "type": "MeshRenderer", "material": "velvet" }""", "unknown material 'velvet'")]
    [InlineData("""{ "type": "MeshRenderer", "material": { "shine": 1 } }""", "no setting 'shine'")]
    [InlineData("""{ "type": "Image", "sprite": "../../etc/passwd" }""", "outside the content folder")]
    [InlineData("""{ "type": "Image", "sprite": "textures/missing.png" }""", "no file 'textures/missing.png'")]
    [InlineData("""{ "type": "Image", "color": "#12345" }""", "expected a colour")]
    [InlineData("""{ "type": "Text", "font": "fonts/none.otf" }""", "no file 'fonts/none.otf'")]
    [InlineData("""{ "type": "Camera", "rect": [0, 0, 1] }""", "a rectangle")]
    public void BadDrawingValuesAreRefusedWithTheFileAndLine(string component, string reason)
    {
        using var c = new ContentFolder();
        var text = "{\n  \"objects\": [\n    { \"name\": \"Thing\", \"components\": [\n      " + component + "\n    ] }\n  ]\n}";
        // Load is expected to throw, so Dispose runs only when a bad scene is wrongly accepted; it
        // then closes that host before the assertion fails.
        var e = Assert.Throws<SceneLoadException>(() => Load(c, text).Dispose());
        Assert.Contains("scenes/s.scene.json:4", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ImageFilesAreReadFromTheContentFolder()
    {
        using var c = new ContentFolder();
        // A 3x2 PNG header is enough for the size; the window decodes the pixels.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0 };
        Directory.CreateDirectory(Path.Combine(c.Dir, "textures"));
        // The image has to be on disk before Load, because sprite paths are resolved while the
        // scene loads and a missing file is refused.
        File.WriteAllBytes(Path.Combine(c.Dir, "textures", "key.png"), png);
        using var host = Load(c, """{ "objects": [ { "name": "Key", "components": [ { "type": "RectTransform" }, { "type": "Image", "sprite": "textures/key.png" } ] } ] }""");
        var sprite = SceneObject.Find("Key")!.GetComponent<Image>()!.Sprite!;
        Assert.Equal(3, sprite.Texture.Width);
        Assert.Equal(2, sprite.Texture.Height);
        // The file gives no rectangle, so the sprite covers its whole texture.
        Assert.Equal(new RectF(0, 0, 3, 2), sprite.Rect);
    }
}
