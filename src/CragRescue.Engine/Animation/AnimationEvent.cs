namespace CragRescue.Engine.Animation;

/// <summary>At <paramref name="Time"/> seconds into its clip, the operation <paramref name="Function"/> (no
/// parameters) of every behaviour on the animated object is called, as scenes bind page operations to clips.</summary>
public sealed record AnimationEvent(float Time, string Function);
