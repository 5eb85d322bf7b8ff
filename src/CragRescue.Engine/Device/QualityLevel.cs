namespace CragRescue.Engine.Device;

/// <summary>What a graphics quality level asks of the renderer.</summary>
/// <param name="AntiAliasing">Samples of multisampling wanted (0 none); the window takes it at its next start.</param>
/// <param name="ParticleDensity">Fraction of the particles an effect emits.</param>
/// <param name="RenderScale">Resolution of the 3D scene relative to the window.</param>
public sealed record QualityLevel(string Name, int AntiAliasing, float ParticleDensity, bool Fog, bool Shadows, float RenderScale);
