/*
 * Starts one looping tween when the object starts, on scale or local position as IsScale chooses;
 * nothing here stops it.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Tweening;

namespace CragRescue.Game;

/// <summary>Makes one object pulse (or sway) for ever, also while the game is paused.</summary>
public class ScaleObj : Behaviour
{
    /// <summary>
    /// With IsScale this is the X scale to start from; otherwise a distance subtracted from local
    /// X.
    /// </summary>
    public float _xx = 0.9f;
    public float _yy = 0.9f;
    public float _time = 1f;
    public float _delay;
    public Ease _easetype = Ease.Linear;
    public LoopType _looptype = LoopType.PingPong;
    public bool IsScale = true;

    protected override void OnStart()
    {
        if (IsScale)
        {
            Tween.ScaleFrom(SceneObject, new Vector3(_xx, _yy, Tween.Keep), time: _time, delay: _delay, ease: _easetype, loop: _looptype,
                ignoreTimeScale: true);
        }
        else
        {
            var p = Transform.LocalPosition;
            // Offsets are relative: X 10 with _xx 0.9 starts from 9.1, while Z stays unchanged.
            Tween.MoveFrom(SceneObject, new Vector3(p.X - _xx, p.Y - _yy, p.Z), time: _time, delay: _delay, ease: _easetype, loop: _looptype,
                isLocal: true, ignoreTimeScale: true);
        }
    }
}
