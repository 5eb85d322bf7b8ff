namespace CragRescue.Game;

/// <summary>Where the share actions hand the game's link: the phone's share sheets, or the desktop's stand-in.</summary>
public interface IShareSheet
{
    /// <summary>Shares the link to the social network.</summary>
    void Share(string link);

    /// <summary>Opens the general share sheet for a reward description (2: sharing).</summary>
    void ShareIt(int rewardDescription);
}
