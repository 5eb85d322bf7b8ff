using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>Slides a page's buttons in when the page opens, and out on request.</summary>
public class MoveMe : Behaviour
{
    public void TweenOut() { }
}
