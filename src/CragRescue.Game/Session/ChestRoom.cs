using System.Globalization;
using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The treasure room: three keys open three boxes, each paying its coin prize at once. When the third
/// key is spent the held keys go back to 0 and a button offers three more openings for a video.
/// </summary>
public class ChestRoom : Behaviour
{
    [PerLaunch] public static ChestRoom? instance;
    public Text? totalcoinsText;
    public Text? totalPrizeText;
    public SceneObject[] keys = Array.Empty<SceneObject>();
    public int keysCollected;
    public SceneObject? getKeysBtn;
    public Transform? treasuresParent;
    public List<Transform> treasures = new();
    public int clickIndex;

    static SoundManger? Snd => SoundManger.mee;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable()
    {
        UpdateCoinsText();
        // The room can be opened more than once a level; collect the boxes afresh so none is counted twice.
        treasures.Clear();
        if (treasuresParent is null) return;
        for (int i = 0; i < treasuresParent.ChildCount; i++)
        {
            var child = treasuresParent.GetChild(i);
            if (child.SceneObject.GetComponent<Treasure>() is not null) treasures.Add(child);
        }
    }

    public void UpdateCoinsText()
    {
        string coins = GameEnums.totalCoins.ToString(CultureInfo.InvariantCulture);
        if (totalcoinsText is not null) totalcoinsText.Value = coins;
        var gm = GameManager.instance;
        if (gm?.lccoinstText is not null) gm.lccoinstText.Value = coins;
    }

    /// <summary>A box was opened: its key is gone from the room and, while the room runs on held keys,
    /// from the keys held, and the complete page's key ring shows what is left.</summary>
    public void CollectKey()
    {
        if (keysCollected < keys.Length) keys[keysCollected].SetActive(false);
        keysCollected += 1;
        // Openings bought with a video are the room's own; they spend no held key (there is none left).
        GameEnums.keyCollected = Math.Max(0, GameEnums.keyCollected - 1);
        GameManager.instance?.ShowHeldKeys();
        UpdateCoinsText();
    }

    public void Tapped() => clickIndex += 1;

    public void Extra3Keys()
    {
        if (Snd is not null) Snd.BtnBgSound(Snd.btn_snd);
        if (AdManager.instance is not { IsDestroyed: false } ads) { Log.Info("rewarded video for three more keys: no ad manager"); return; }
        ads.ShowRewardVideoWithCallback(rewarded =>
        {
            if (rewarded) GiveExtraKeys();
        });
    }

    public void GiveExtraKeys()
    {
        clickIndex = 0;
        keysCollected = 0;
        foreach (var t in treasures) t.SceneObject.GetComponent<Treasure>()?.CloseAllBoxAndShuffle();
        getKeysBtn?.SetActive(false);
        foreach (var k in keys) k.SetActive(true);
    }
}
