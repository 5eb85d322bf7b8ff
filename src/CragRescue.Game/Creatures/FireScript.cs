/*
 * Counts the water drops entering the trigger and removes the fire once waterDropCounter reaches
 * strength. The trigger callback only raises the counter, through CheckColl; OnUpdate makes the
 * comparison, so the fire goes out on an update and not inside the callback. A dragon entering is
 * killed through its DragonHandler and leaves the counter alone.
 */
using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>A fire across the path: burns until enough water has fallen into it, and burns any dragon that walks in.</summary>
public class FireScript : Behaviour
{
    public SceneObject? ModelFireblock;
    public SceneObject? fireFX;
    public SceneObject? smokeFX;
    public SceneObject? star;
    public int waterDropCounter;
    public int strength = 2500;
    public bool runOnce = true;
    bool _out;

    protected override void OnStart()
    {
        ModelFireblock?.Transform.SetParent(null, true);
        if (fireFX is not null)
        {
            var flames = SceneObject.Clone(fireFX, Transform.Position, fireFX.Transform.Rotation);
            flames.SetActive(true);
            flames.Transform.SetParent(Transform, true);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        Log.Info("fire got " + o.Name);
        if (o.CompareTag("water"))
        {
            CheckColl();
            Destroy(o);
        }
        if (o.CompareTag("dragon"))
        {
            o.GetComponent<DragonHandler>()?.aiController?.AnimalDead();
            var box = o.GetComponent<BoxCollider>();
            if (box is not null) Destroy(box);
        }
    }

    public void CheckColl()
    {
        if (runOnce)
        {
            // Cleared on the first drop, so later drops are counted without replaying the sound.
            runOnce = false;
            if (SoundManger.mee is { } snd) snd.EnemySound(snd.fire_snd);
        }
        waterDropCounter++;
    }

    protected override void OnUpdate()
    {
        if (_out || waterDropCounter < strength) return;
        // Set before the removal, so the smoke is cloned once even if another update runs before
        // the object is gone.
        _out = true;
        Destroy(SceneObject);
        if (smokeFX is not null) SceneObject.Clone(smokeFX, Transform.Position, smokeFX.Transform.Rotation).SetActive(true);
    }
}
