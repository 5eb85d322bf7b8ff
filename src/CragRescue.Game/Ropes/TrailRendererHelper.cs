using System.Collections;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

/// <summary>Keeps a trail from streaking across the screen from where its object was last seen.</summary>
public class TrailRendererHelper : Behaviour
{
    public TrailRenderer? mTrail;
    public float mTime;

    protected override void OnCreate()
    {
        mTrail = GetComponent<TrailRenderer>();
        if (mTrail is null) { Log.Info("trail renderer is missing"); return; }
        mTime = mTrail.Time;
    }

    protected override void OnEnable()
    {
        if (mTrail is null) return;
        StartRoutine(ResetTrail());
    }

    IEnumerator ResetTrail()
    {
        mTrail!.Time = 0;
        yield return WaitEndOfFrame.Instance;
        mTrail.Time = mTime;
    }
}
