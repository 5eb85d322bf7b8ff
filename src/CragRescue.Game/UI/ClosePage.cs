using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>Lets a page's close button put the page away; the page switch itself only ever shows pages.</summary>
public class ClosePage : Behaviour
{
    public void Close() => SceneObject.SetActive(false);
}
