using System.Numerics;
using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>A spinner that waits, then eases its per-frame spin toward <see cref="RotateOffset"/> and keeps going.</summary>
public class RotateObject : Behaviour
{
    public Vector3 RotateOffset;
    public Vector3 RotateMulti;
    public float m_delay;
    public float m_Time;
    public bool MakeRun;

    protected override void OnCreate()
    {
        m_Time = Time.GameTime;
        Invoke(CanRun, m_delay);
        if (m_delay <= 0f) MakeRun = true;
    }

    public void CanRun() => MakeRun = true;

    protected override void OnUpdate()
    {
        if (!MakeRun) return;
        RotateMulti = Vector3.Lerp(RotateMulti, RotateOffset, Math.Clamp(Time.DeltaTime, 0f, 1f));
        Transform.Rotate(RotateMulti, Space.Self);
    }
}
