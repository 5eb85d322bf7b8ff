using System.Collections;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The pictures on the character page's thumbnails. The photo corner holds one model of every climber,
/// out of the menu camera's sight; each gets its own camera that photographs it into a texture, and the
/// thumbnail's portrait shows that texture. The photos are taken in the frame the page opens, and the
/// corner is put away at the end of that frame, so the menu pays for them once per opening.
/// </summary>
public class ClimberPortraits : Behaviour
{
    /// <summary>The photo corner: switched on only while the photos are taken.</summary>
    public SceneObject? corner;
    /// <summary>The corner's climbers, element i for character i+1.</summary>
    public SceneObject[] climbers = Array.Empty<SceneObject>();
    /// <summary>The thumbnails' portrait images, element i for character i+1.</summary>
    public SceneObject[] portraits = Array.Empty<SceneObject>();
    /// <summary>Width and height of a photo in pixels: about twice what a thumbnail shows at 1080p, so
    /// that the shrunk picture has smooth edges.</summary>
    public int size = 384;
    public float fieldOfView = 22f;
    /// <summary>Where each camera stands, in its climber's own space (origin between the feet, facing +Z).</summary>
    public Vector3 lens = new(0, 1.9f, 5.6f);
    /// <summary>The point of the climber it looks at, in the same space: the chest, so hat and shoes fit.</summary>
    public Vector3 aim = new(0, 0.95f, 0);

    // The photos outlive the menu scene: the next opening paints the same textures again, instead of
    // leaving the drawing backend a new set of pictures to hold on every visit to the menu.
    [PerLaunch] static Texture2D[]? _photos;

    readonly List<Camera> _cameras = new();
    Routine? _putAway;

    /// <summary>The camera that photographs climber i (from 0), for the thumbnail of character i+1.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    protected override void OnCreate()
    {
        if (_photos is null || _photos.Length < climbers.Length || (_photos.Length > 0 && _photos[0].Width != size))
            _photos = Enumerable.Range(0, climbers.Length).Select(i => new Texture2D(size, size, "climber portrait " + (i + 1))
            {
                Filter = TextureFilter.Trilinear,
                Wrap = TextureWrap.Clamp,
            }).ToArray();
        for (int i = 0; i < climbers.Length; i++)
        {
            var climber = climbers[i];
            if (climber is null) continue;
            var cam = PhotoCamera("Lens" + (i + 1), climber, corner?.Transform ?? climber.Transform.Parent, lens, aim, fieldOfView,
                TileColour(i).WithAlpha(0), _photos[i]);
            _cameras.Add(cam);
            if (i < portraits.Length && portraits[i]?.GetComponent<RawImage>() is { } image) image.Texture = _photos[i];
        }
    }

    /// <summary>
    /// A camera that photographs <paramref name="climber"/> into <paramref name="photo"/>: it stands at
    /// <paramref name="lens"/> and looks at <paramref name="aim"/>, both in the climber's own space, and sees
    /// no further than the climber, so neighbours and the scene behind stay out of the picture.
    /// </summary>
    public static Camera PhotoCamera(string name, SceneObject climber, Transform? parent, Vector3 lens, Vector3 aim, float fieldOfView,
        Color background, Texture2D photo)
    {
        var holder = new SceneObject(name, parent);
        holder.Transform.Position = climber.Transform.TransformPoint(lens);
        holder.Transform.LookAt(climber.Transform.TransformPoint(aim));
        var cam = holder.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = Vector3.Distance(lens, aim) * climber.Transform.LossyScale.Z + 2f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        cam.TargetTexture = photo;
        return cam;
    }

    /// <summary>The colour of the thumbnail under the portrait: the photo's clear colour, so the soft edge
    /// of the climber fades into the tile rather than into black.</summary>
    Color TileColour(int i)
    {
        var tile = i < portraits.Length ? portraits[i]?.Transform.Parent?.SceneObject.GetComponent<Image>() : null;
        return tile?.Color ?? Color.White;
    }

    protected override void OnEnable()
    {
        corner?.SetActive(true);
        _putAway = StartRoutine(PutAwayAfterTheFrame());
    }

    protected override void OnDisable()
    {
        StopRoutine(_putAway);
        _putAway = null;
        corner?.SetActive(false);
    }

    IEnumerator PutAwayAfterTheFrame()
    {
        yield return WaitEndOfFrame.Instance;
        corner?.SetActive(false);
        _putAway = null;
    }
}
