using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Tweening;
using CragRescue.Game;

/// <summary>
/// Sits on a kit rope's fixed end and answers its cuts: clears what should go at any cut, and once the
/// held body is free of every rope lets the mooring go and sails the boat out.
/// </summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class BreakHandler2d : Behaviour
{
    /// <summary>Where the boat heads, in its parent's frame (its height stays).</summary>
    public static readonly Vector2 SailTo = new(2.82f, 7.49f);

    public SceneObject? DestroyObj;
    public SceneObject? ShipObj;
    public SceneObject? playerRopeBind;
    public float TimeShip = 4f;
    public Ease eastypw = Ease.OutQuart;

    public void OnCut(int JointCount)
    {
        if (DestroyObj is not null) Destroy(DestroyObj);
        if (JointCount <= 0 && playerRopeBind is not null) Destroy(playerRopeBind);
        Log.Error($"cut   {ShipObj?.Name} {JointCount}");
        if (JointCount > 0 || ShipObj is null) return;
        if (SoundManger.mee is not null) SoundManger.mee.boatSound(SoundManger.mee.ship_snd);
        var local = ShipObj.Transform.LocalPosition;
        Tween.MoveTo(ShipObj, new Vector3(SailTo.X, local.Y, SailTo.Y), TimeShip, ease: eastypw, isLocal: true);
    }
}
