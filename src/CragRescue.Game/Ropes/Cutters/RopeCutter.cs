using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Input;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The visible blade: a trail that follows the pointer while it is held, so the player sees the stroke.
/// The first touch of play (not one on the UI) also hides the level's character button.
/// </summary>
public class RopeCutter : Behaviour
{
    public bool useTouch;
    public AudioClip? cutSound;
    public float trailRendTime;
    public float dragEndTime;
    public Transform? tr;
    public Camera? cam;
    public AudioSource? audioSrc;
    public TrailRenderer? trailRend;

    /// <summary>The blade travels in this plane, just in front of the ropes.</summary>
    const float BladeZ = -1f;

    protected override void OnStart()
    {
        tr = Transform;
        audioSrc = GetComponent<AudioSource>();
        trailRend = GetComponent<TrailRenderer>();
        if (trailRend is not null) trailRendTime = trailRend.Time;
    }

    protected override void OnUpdate()
    {
        if (GameInput.GetMouseButtonDown(0))
        {
            Log.Info("dwnn " + UIPagesHandler.from_game);
            // A press on the UI (the character button itself, the pause button) is not the start of play:
            // hiding the button under the pointer would swallow its own click.
            var button = GameManager.instance?.characterSelectionBtn;
            if (button is not null && button.ActiveInHierarchy && !UIPagesHandler.from_game && !UiPointer.PressStartedOverUi) button.SetActive(false);
            if (trailRend is not null)
            {
                trailRend.Enabled = false;
                Invoke(nameof(enablledd), 0.02f);
            }
        }

        // useTouch follows the first finger; on the desktop the pointer already is the first touch.
        bool pressed = GameInput.GetMouseButton(0);
        if (!pressed)
        {
            if (trailRend is not null) trailRend.Time = 0;
            dragEndTime = Time.GameTime;
            return;
        }

        if (cam is not null && tr is not null)
        {
            // Where the pointer's ray meets the blade's plane: a perspective camera's screen point at depth 0
            // would be the eye itself, and the blade would never be seen.
            if (cam.ScreenPointToRay(GameInput.MousePosition).AtZ(BladeZ) is { } p)
                tr.Position = new Vector3(p.X, p.Y, BladeZ);
        }
        if (trailRend is not null && Time.GameTime > dragEndTime + 0.05f) trailRend.Time = trailRendTime;
    }

    public void enablledd()
    {
        if (trailRend is not null)
        {
            trailRend.Clear();
            trailRend.Enabled = true;
        }
    }
}
