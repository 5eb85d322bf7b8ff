using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>A button that opens the game's video channel, for a reward.</summary>
public class YoutubeSubscribeHandler : Behaviour
{
    public int RewardCoins;

    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(Click);

    void Click()
    {
        Log.Info("YoutubeSubscribeHandler click");
        AdManager.instance?.YoutubeSubscribe(RewardCoins);
    }
}
