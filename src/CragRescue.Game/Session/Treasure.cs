using System.Collections;
using System.Globalization;
using CragRescue.Engine;
using CragRescue.Engine.Animation;
using CragRescue.Engine.Device;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>One box of the treasure room: hides a prize of 50 to 199 coins and pays it when tapped open.</summary>
public class Treasure : Behaviour
{
    public int randomPrice;
    public Text? priceText;
    public SceneObject? chest;
    public SceneObject? particleObj;
    public Image? openboxObj;
    public Sprite? openboxSprObj;
    public Sprite? openboxMSprObj;
    public bool collected;

    static SoundManger? Snd => SoundManger.mee;

    protected override void OnEnable() => CloseAllBoxAndShuffle();

    public void CloseAllBoxAndShuffle()
    {
        collected = false;
        if (openboxObj is not null) openboxObj.Sprite = openboxMSprObj;
        randomPrice = GameRandom.Range(50, 200);
        if (priceText is not null)
        {
            priceText.Value = randomPrice.ToString(CultureInfo.InvariantCulture);
            // The prize is the box's secret until it opens.
            priceText.SceneObject.SetActive(false);
        }
        var anim = GetComponent<Animator>();
        if (anim is not null) anim.Enabled = false;
        var img = chest?.GetComponent<Image>();
        if (img is not null) img.Enabled = true;
    }

    protected override void OnPointerDown() => PointerDown();

    /// <summary>A press on the box. The UI only reports presses through buttons, so the room's boxes
    /// carry one that calls this; a box in the world gets it from the pointer directly.</summary>
    public void PointerDown()
    {
        var room = ChestRoom.instance;
        if (room is null) return;
        Log.Error("click index : " + room.clickIndex.ToString(CultureInfo.InvariantCulture));
        if (room.clickIndex <= 2) StartRoutine(Open(0f));
    }

    public IEnumerator Open(float delay)
    {
        var room = ChestRoom.instance;
        if (Snd is not null) Snd.BtnBgSound(Snd.btn_snd);
        room?.Tapped();
        yield return new WaitSeconds(delay);
        if (room is null || room.keysCollected > 2 || collected) yield break;
        if (Preferences.GetString(PrefKeys.Vibrate) == "on") Vibration.Vibrate();
        collected = true;
        var anim = GetComponent<Animator>();
        if (anim is not null) anim.Enabled = true;
        string prize = priceText?.Value ?? randomPrice.ToString(CultureInfo.InvariantCulture);
        // The shown text is what the player was promised; a box without one pays its drawn prize.
        int pay = int.TryParse(prize, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : randomPrice;
        GameEnums.AddCoins(pay);
        priceText?.SceneObject.SetActive(true);
        if (room.totalPrizeText is not null) room.totalPrizeText.Value = prize;
        // The key is spent with the opening itself: a room closed at any moment after keeps no key it used.
        room.CollectKey();
        yield return new WaitSeconds(0.5f);
        particleObj?.SetActive(true);
        if (openboxObj is not null) openboxObj.Sprite = openboxSprObj;
        if (Snd is not null) Snd.EnemySound(Snd.Key_unlock);
        yield return new WaitSeconds(0.5f);
        if (Snd is not null) Snd.BtnBgSound(Snd.Key_coins);
        yield return new WaitSeconds(0.5f);
        particleObj?.SetActive(false);
        if (room.keysCollected == 3) room.getKeysBtn?.SetActive(true);
    }
}
