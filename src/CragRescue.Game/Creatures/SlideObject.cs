using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.Tweening;

namespace CragRescue.Game;

/// <summary>A platform sliding back and forth between two markers, with its rail drawn between them.</summary>
public class SlideObject : Behaviour
{
    public MeshRenderer? Startpos;
    public MeshRenderer? targetpos;
    public LineRenderer? m_line;
    public float speed = 3f;

    protected override void OnStart()
    {
        // The markers leave the platform so they stay put while it moves.
        if (Startpos is not null) { Startpos.Transform.SetParent(null, true); Startpos.Enabled = false; }
        if (targetpos is not null) { targetpos.Transform.SetParent(null, true); targetpos.Enabled = false; }
        if (m_line is not null) m_line.PositionCount = 2;
        if (targetpos is not null)
            Tween.MoveTo(SceneObject, targetpos.Transform.Position, speed, ease: Ease.Linear, loop: LoopType.PingPong, isLocal: true);
    }

    protected override void OnUpdate()
    {
        if (m_line is null || Startpos is null || targetpos is null) return;
        m_line.SetPosition(0, Startpos.Transform.Position);
        m_line.SetPosition(1, targetpos.Transform.Position);
    }
}
