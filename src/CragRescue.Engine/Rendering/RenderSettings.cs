using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>
/// The scene's light, sky and fog, read by every camera each frame. Starts each launch with the game's
/// warm daylight; a scene changes it with a <see cref="SceneLighting"/> component.
/// </summary>
public static class RenderSettings
{
    [PerLaunch] static Vector3 _sunDirection;

    /// <summary>Colour at the top of the sky gradient.</summary>
    [PerLaunch] public static Color SkyTop;
    /// <summary>Colour of the sky at the horizon; distant fog fades into it by default.</summary>
    [PerLaunch] public static Color SkyHorizon;
    /// <summary>Colour below the horizon, seen where no ground covers it.</summary>
    [PerLaunch] public static Color SkyBottom;
    [PerLaunch] public static Color SunColor;
    [PerLaunch] public static float SunIntensity;
    /// <summary>Ambient light from above and from below (a sky and ground bounce).</summary>
    [PerLaunch] public static Color AmbientSky;
    [PerLaunch] public static Color AmbientGround;
    [PerLaunch] public static bool Fog;
    [PerLaunch] public static Color FogColor;
    [PerLaunch] public static float FogStart;
    [PerLaunch] public static float FogEnd;

    [PerLaunch]
    static void Defaults() => ResetToDaylight();

    /// <summary>The direction the sunlight travels (from the sun toward the scene), normalised.</summary>
    public static Vector3 SunDirection
    {
        get => _sunDirection;
        set => _sunDirection = value.LengthSquared() > 1e-10f ? Vector3.Normalize(value) : -Vector3.UnitY;
    }

    /// <summary>Back to the game's default warm daylight.</summary>
    public static void ResetToDaylight()
    {
        SkyTop = Color.Hex("#4F9BE0");
        SkyHorizon = Color.Hex("#CFEAF5");
        SkyBottom = Color.Hex("#E9DCC0");
        SunDirection = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(50f, -30f, 0f));
        SunColor = Color.Hex("#FFF1DC");
        SunIntensity = 0.6f;
        AmbientSky = Color.Hex("#8592A8");
        AmbientGround = Color.Hex("#6E5F50");
        Fog = true;
        FogColor = Color.Hex("#CFEAF5");
        FogStart = 35f;
        FogEnd = 140f;
    }
}
