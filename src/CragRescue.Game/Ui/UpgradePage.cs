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

    const string PricesKey = "unlockedX";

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
    }

    /// <summary>
    /// The stored prices, made whole: a list that came back short (a damaged value reads as empty) takes the
    /// missing prices from the page's starting list, so no thumbnail is left without a price or unlocked by
    /// accident; characters already bought stay bought.
    /// </summary>
    int[] StoredPrices()
    {
        var stored = PreferenceArrays.GetIntArray(PricesKey);
        if (stored.Length >= charactersCostArray.Length) return stored;
        var whole = (int[])charactersCostArray.Clone();
        Array.Copy(stored, whole, stored.Length);
        Log.Info($"price list had {stored.Length} of {whole.Length} prices; the rest are the starting prices");
        PreferenceArrays.SetIntArray(PricesKey, whole);
        return whole;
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
        PreferenceArrays.SetIntArray(PricesKey, charactersCostArray);
        CheckLockImage();
        Select(index);
    }

    void Select(int index)
    {
        ShowCharacter(index, true);
        currentCharIndex = index;
        GameEnums.currentPlayer = index - 1;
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

    /// <summary>Coins for a rewarded video; until the game has an ad layer there is no video to watch.</summary>
    public void getCoinsWatch() => Log.Info("no rewarded video available");

    /// <summary>What a watched video pays.</summary>
    public void SuccessCallback()
    {
        GameEnums.AddCoins(1000);
        UpdateCoinsText();
    }
}
