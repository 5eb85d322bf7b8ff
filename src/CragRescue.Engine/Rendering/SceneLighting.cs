using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>A scene's sky, sun and fog, written into <see cref="RenderSettings"/> when it is enabled
/// (one per scene or per level theme; the last one enabled wins).</summary>
public sealed class SceneLighting : Component
{
    [SceneField] public Color SkyTop { get; set; } = Color.Hex("#4F9BE0");
    [SceneField] public Color SkyHorizon { get; set; } = Color.Hex("#CFEAF5");
    [SceneField] public Color SkyBottom { get; set; } = Color.Hex("#E9DCC0");
    /// <summary>Where the sun shines from as Euler angles in degrees, like a light object's rotation:
    /// the light travels along the rotated +Z.</summary>
    [SceneField] public Vector3 SunAngles { get; set; } = new(50f, -30f, 0f);
    [SceneField] public Color SunColor { get; set; } = Color.Hex("#FFF1DC");
    [SceneField] public float SunIntensity { get; set; } = 0.6f;
    [SceneField] public Color AmbientSky { get; set; } = Color.Hex("#8592A8");
    [SceneField] public Color AmbientGround { get; set; } = Color.Hex("#6E5F50");
    [SceneField] public bool Fog { get; set; } = true;
    /// <summary>Fog colour; fully transparent means "the sky's horizon colour".</summary>
    [SceneField] public Color FogColor { get; set; } = Color.Clear;
    [SceneField] public float FogStart { get; set; } = 35f;
    [SceneField] public float FogEnd { get; set; } = 140f;

    protected internal override void OnEnable() => Apply();

    /// <summary>Writes these values into the scene's render settings.</summary>
    public void Apply()
    {
        RenderSettings.SkyTop = SkyTop;
        RenderSettings.SkyHorizon = SkyHorizon;
        RenderSettings.SkyBottom = SkyBottom;
        RenderSettings.SunDirection = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(SunAngles));
        RenderSettings.SunColor = SunColor;
        RenderSettings.SunIntensity = SunIntensity;
        RenderSettings.AmbientSky = AmbientSky;
        RenderSettings.AmbientGround = AmbientGround;
        RenderSettings.Fog = Fog;
        RenderSettings.FogColor = FogColor.A <= 0 ? SkyHorizon : FogColor;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = MathF.Max(FogEnd, FogStart + 0.01f);
    }
}
