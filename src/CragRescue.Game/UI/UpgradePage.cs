using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Tweening;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The character page: a strip of thumbnails with their prices, one large picture of the character last
/// tapped, and the select or buy button under it. Tapping an affordable locked character buys and picks it.
/// </summary>
public class UpgradePage : Behaviour
{
    [PerLaunch] public static UpgradePage? instance;
    public SceneObject[] charactersArray = Array.Empty<SceneObject>();
    public SceneObject[] characterImgArray = Array.Empty<SceneObject>();
    public SceneObject? characterImgObj;
    public Text? totalCoinsText;
    public int[] charactersCostArray = Array.Empty<int>();
    public int currentCharIndex;
    public SceneObject? selectBtn, buyBtn;
    public List<Text?> characterCostText = new();
    public List<SceneObject?> lockImg = new();
    public int moveBy = -756;
    public int nextClickCount;
    /// <summary>The badge on the thumbnail of the climber in use; it moves to each climber picked.</summary>
    public SceneObject? inUseMark;

    const string PricesKey = PrefKeys.CharacterPrices;

    /// <summary>The climber (from 1) the page opens on next instead of the one in use, as the level's
    /// new-character offer asks; 0 for none.</summary>
    [PerLaunch] public static int openOn;

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => UpdateCoinsText();

    public void UpdateCoinsText()
    {
        if (totalCoinsText is not null) totalCoinsText.Value = GameEnums.totalCoins.ToString();
    }

    protected override void OnEnable()
    {
        if (GameEnums.runOnce == 0)
        {
            PreferenceArrays.SetIntArray(PricesKey, charactersCostArray);
            GameEnums.runOnce = 1;
        }
        else
        {
            charactersCostArray = StoredPrices();
        }
        currentCharIndex = GameEnums.currentPlayer + 1;

        lockImg.Clear();
        characterCostText.Clear();
        for (int i = 0; i < characterImgArray.Length; i++)
        {
            var t = characterImgArray[i].Transform;
            lockImg.Add(t.ChildCount > 0 ? t.GetChild(0).SceneObject : null);
            var text = t.ChildCount > 1 ? t.GetChild(1).SceneObject.GetComponentInChildren<Text>(true) : null;
            characterCostText.Add(text);
            if (text is not null) text.Value = i < charactersCostArray.Length ? charactersCostArray[i].ToString() : "";
        }
        CheckLockImage();
        if (currentCharIndex >= 1 && currentCharIndex <= charactersArray.Length) ShowCharacter(currentCharIndex, true);
        MarkInUse();
        if (openOn > 0) Preview(openOn);
        openOn = 0;
    }

    /// <summary>Scrolls the strip to climber <paramref name="index"/> (from 1) and shows it with the button it
    /// needs, without buying or picking it.</summary>
    void Preview(int index)
    {
        if (index < 1 || index > characterImgArray.Length) return;
        nextClickCount = Math.Clamp((index - 1) / 3, 0, 2);
        if (characterImgObj is not null)
        {
            var p = characterImgObj.Transform.LocalPosition;
            characterImgObj.Transform.LocalPosition = new Vector3(moveBy * nextClickCount, p.Y, p.Z);
        }
        bool open = index - 1 < charactersCostArray.Length && charactersCostArray[index - 1] == 0;
        ShowCharacter(index, open);
    }

    // Looking at a climber is not picking it: once the page is put away the menu shows the one that plays.
    protected override void OnDisable() => ShowInUse();

    /// <summary>Shows the climber in use in the menu's showcase (the page's large picture).</summary>
    public void ShowInUse()
    {
        int inUse = GameEnums.currentPlayer;
        for (int i = 0; i < charactersArray.Length; i++)
            if (charactersArray[i] is { IsDestroyed: false } c) c.SetActive(i == inUse);
    }

    void MarkInUse()
    {
        if (inUseMark is null || inUseMark.IsDestroyed) return;
        int i = GameEnums.currentPlayer;
        if (i < 0 || i >= characterImgArray.Length || characterImgArray[i] is null) { inUseMark.SetActive(false); return; }
        var local = inUseMark.Transform.LocalPosition;
        inUseMark.Transform.SetParent(characterImgArray[i].Transform, false);
        inUseMark.Transform.LocalPosition = local;
        inUseMark.SetActive(true);
    }

    /// <summary>
    /// The stored prices, made whole: a list that came back short (a damaged value reads as empty) takes the
    /// missing prices from the page's starting list, so no thumbnail is left without a price or unlocked by
    /// accident; characters already bought stay bought.
    /// </summary>
    int[] StoredPrices()
    {
        _unreadable = !PreferenceArrays.TryGetIntArray(PricesKey, out var stored);
        if (_unreadable)
        {
            // What was bought is in that value even if it cannot be read now: it is never written over from
            // here. The page shows the starting prices, and the climber in use (it was bought) stays open.
            Log.Error("the stored price list cannot be read; it is kept as it is");
            var shown = (int[])charactersCostArray.Clone();
            int inUse = GameEnums.currentPlayer;
            if (inUse >= 0 && inUse < shown.Length) shown[inUse] = 0;
            return shown;
        }
        if (stored.Length >= charactersCostArray.Length) return stored;
        var whole = (int[])charactersCostArray.Clone();
        Array.Copy(stored, whole, stored.Length);
        Log.Info($"price list had {stored.Length} of {whole.Length} prices; the rest are the starting prices");
        PreferenceArrays.SetIntArray(PricesKey, whole);
        return whole;
    }

    /// <summary>The stored price list could not be read when the page opened.</summary>
    bool _unreadable;

    const string UnreadableKey = PricesKey + "Unreadable";

    /// <summary>
    /// Stores the price list after a purchase. An unreadable list is first set aside, once, under its own
    /// key, so a purchase made meanwhile costs no climber bought before.
    /// </summary>
    void SavePrices()
    {
        if (_unreadable && !Preferences.HasKey(UnreadableKey))
            Preferences.SetString(UnreadableKey, Preferences.GetString(PricesKey));
        _unreadable = false;
        PreferenceArrays.SetIntArray(PricesKey, charactersCostArray);
    }

    public void CheckLockImage()
    {
        for (int i = 0; i < characterCostText.Count && i < lockImg.Count; i++)
            if (characterCostText[i]?.Value == "0") Unlock(i);
        for (int i = 0; i < charactersCostArray.Length && i < lockImg.Count; i++)
            if (charactersCostArray[i] == 0) Unlock(i);
    }

    void Unlock(int i)
    {
        lockImg[i]?.SetActive(false);
        characterCostText[i]?.SceneObject.SetActive(false);
    }

    public void CurrentCharacter(int index)
    {
        int i = index - 1;
        if (i < 0 || i >= characterCostText.Count || i >= charactersCostArray.Length) return;
        if (characterCostText[i]?.Value == "0" || charactersCostArray[i] == 0)
        {
            Select(index);
            return;
        }
        int price = charactersCostArray[i];
        if (GameEnums.totalCoins < price)
        {
            ShowCharacter(index, false);
            return;
        }
        GameEnums.totalCoins -= price;
        UpdateCoinsText();
        if (characterCostText[i] is { } text) text.Value = "0";
        charactersCostArray[i] = 0;
        SavePrices();
        CheckLockImage();
        Select(index);
    }

    void Select(int index)
    {
        ShowCharacter(index, true);
        currentCharIndex = index;
        GameEnums.currentPlayer = index - 1;
        MarkInUse();
    }

    public void ShowCharacter(int index, bool selectBtnEnable)
    {
        foreach (var c in charactersArray) c?.SetActive(false);
        if (index >= 1 && index <= charactersArray.Length) charactersArray[index - 1]?.SetActive(true);
        selectBtn?.SetActive(selectBtnEnable);
        buyBtn?.SetActive(!selectBtnEnable);
    }

    public void NextClicked()
    {
        if (nextClickCount >= 2) return;
        nextClickCount++;
        Scroll();
    }

    public void PreviousClicked()
    {
        if (nextClickCount <= 0) return;
        nextClickCount--;
        Scroll();
    }

    void Scroll()
    {
        if (characterImgObj is null) return;
        Tween.MoveTo(characterImgObj, new Vector3(moveBy * nextClickCount, Tween.Keep, Tween.Keep), time: 0.5f, ease: Ease.InQuad, isLocal: true);
    }

    public void SelectClicked() => Scene.Load(UIPagesHandler.IngameScene);

    /// <summary>Coins for a rewarded video, paid only when it was watched to its end.</summary>
    public void getCoinsWatch()
    {
        if (AdManager.instance is not { IsDestroyed: false } ads) { Log.Info("no rewarded video available: no ad manager"); return; }
        ads.ShowRewardVideoWithCallback(rewarded =>
        {
            if (rewarded) SuccessCallback();
        });
    }

    /// <summary>What a watched video pays.</summary>
    public void SuccessCallback()
    {
        GameEnums.AddCoins(1000);
        UpdateCoinsText();
    }
}
