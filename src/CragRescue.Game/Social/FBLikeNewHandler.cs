using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>The like button: tells the usage log once per install that the player liked the game, and shares every time.</summary>
public class FBLikeNewHandler : Behaviour
{
    public void LikeBtnClick() => LikeAndShare();

    /// <summary>Also the level's like button.</summary>
    public static void LikeAndShare()
    {
        var ad = AdManager.instance;
        if (ad is null) return;
        if (!Preferences.HasKey("FBlikeEvent"))
        {
            ad.StartRoutine(ad.PassEvent("FBlikeEvent"));
            Preferences.SetInt("FBlikeEvent", 1);
        }
        ad.gameoptsShare(0);
    }
}
