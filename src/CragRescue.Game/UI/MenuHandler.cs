/*
 * Open starts the tweens of four rows together, and their delays alone set the order: the scaled
 * row from 0 s, both sides from 0.5 s, the bottom row from 1 s.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Tweening;

namespace CragRescue.Game;

/// <summary>Brings the main menu's buttons in: the big ones pop, the side ones slide in, the bottom row rises.</summary>
public class MenuHandler : Behaviour
{
    public SceneObject[] scaleXX = Array.Empty<SceneObject>();
    public SceneObject[] Move_LX = Array.Empty<SceneObject>();
    public SceneObject[] Move_RX = Array.Empty<SceneObject>();
    public SceneObject[] Move_DY = Array.Empty<SceneObject>();
    /// <summary>
    /// Only the bottom row uses this distance; the side rows start at a fixed X of -1000 or 1000.
    /// </summary>
    public float moveValue = 1000f;
    [PerLaunch] public static MenuHandler? mee;

    protected override void OnCreate() => mee = this;

    protected override void OnStart() => Open();

    public void Open()
    {
        Log.Info("openn ");
        // A null entry is skipped but keeps its time slot: index 2 starts at 0.4 s even if index 1
        // is empty.
        for (int i = 0; i < scaleXX.Length; i++)
            if (scaleXX[i] is { } o) Tween.ScaleFrom(o, new Vector3(0.1f), time: 0.5f, delay: 0.2f * i, ease: Ease.Linear);
        for (int i = 0; i < Move_LX.Length; i++)
            if (Move_LX[i] is { } o) Tween.MoveFrom(o, new Vector3(-1000f, Tween.Keep, Tween.Keep), time: 0.2f, delay: 0.5f + 0.2f * i, ease: Ease.OutExpo);
        for (int i = 0; i < Move_RX.Length; i++)
            if (Move_RX[i] is { } o) Tween.MoveFrom(o, new Vector3(1000f, Tween.Keep, Tween.Keep), time: 0.2f, delay: 0.5f + 0.2f * i, ease: Ease.OutExpo);
        // The start height is relative to the object's current one: with moveValue 1000, a Y of 80
        // starts at -920.
        for (int i = 0; i < Move_DY.Length; i++)
            if (Move_DY[i] is { } o)
                Tween.MoveFrom(o, new Vector3(Tween.Keep, o.Transform.Position.Y - moveValue, Tween.Keep), time: 0.2f, delay: 1f + 0.2f * i, ease: Ease.OutExpo);
    }
}
