using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>The menu's "More games" button: opens the more-games list through the ad manager, which lives in
/// another scene's file and so cannot be bound in this one.</summary>
public class MoreGamesButton : Behaviour
{
    public void Open()
    {
        SoundManger.mee?.BtnBgSound(SoundManger.mee.btn_snd);
        if (AdManager.instance is { } ad) ad.ShowLCMoreGames();
        else Log.Info("more games: there is no ad manager");
    }
}
