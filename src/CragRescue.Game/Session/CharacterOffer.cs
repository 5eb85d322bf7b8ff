using System.Collections;
using System.Globalization;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The "New Character!" offer after a boss level: it shows the cheapest climber still locked (its photo,
/// name and price), and "Get it!" opens the character page on that climber. With every climber bought
/// there is nothing to offer and the page stays away.
/// </summary>
public class CharacterOffer : Behaviour
{
    /// <summary>One template per climber, in character-number order (the level's climber models).</summary>
    public SceneObject[] models = Array.Empty<SceneObject>();
    /// <summary>The climbers' names, in the same order as on the character page.</summary>
    public string[] names = Array.Empty<string>();
    /// <summary>The character page's starting prices, for a player who has never opened it.</summary>
    public int[] startingPrices = Array.Empty<int>();
    public RawImage? photo;
    public Text? nameText, priceText;
    public Vector3 lens = new(0, 1.35f, 3.2f);
    public Vector3 aim = new(0, 1.06f, 0);
    public float fieldOfView = 22f;
    public int size = 384;

    /// <summary>The climber offered, from 0; −1 when every climber is bought.</summary>
    public int offered = -1;

    [PerLaunch] static Texture2D? _photo;
    SceneObject? _studio;

    protected override void OnEnable()
    {
        offered = CheapestLocked();
        if (offered < 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (nameText is not null) nameText.Value = offered < names.Length ? names[offered] : "";
        if (priceText is not null) priceText.Value = Prices()[offered].ToString(CultureInfo.InvariantCulture);
        StartRoutine(TakePhoto());
    }

    protected override void OnDisable() => PutStudioAway();

    /// <summary>The remaining prices: the stored list where it can be read, else the starting prices.</summary>
    int[] Prices()
    {
        var stored = PreferenceArrays.GetIntArray(PrefKeys.CharacterPrices);
        if (stored.Length >= startingPrices.Length && GameEnums.runOnce != 0) return stored;
        var whole = (int[])startingPrices.Clone();
        Array.Copy(stored, whole, Math.Min(stored.Length, whole.Length));
        return whole;
    }

    int CheapestLocked()
    {
        var prices = Prices();
        int best = -1;
        for (int i = 0; i < prices.Length; i++)
            if (prices[i] > 0 && i != GameEnums.currentPlayer && (best < 0 || prices[i] < prices[best])) best = i;
        return best;
    }

    /// <summary>Builds the offered climber far below the level with a camera that paints its photo, for one frame.</summary>
    IEnumerator TakePhoto()
    {
        if (offered >= models.Length || models[offered] is null || photo is null) yield break;
        _photo ??= new Texture2D(size, size, "offered climber") { Filter = TextureFilter.Trilinear, Wrap = TextureWrap.Clamp };
        _studio = new SceneObject("OfferStudio");
        _studio.Transform.Position = new Vector3(0, -400, 0);
        var climber = SceneObject.Clone(models[offered], _studio.Transform);
        climber.Transform.LocalPosition = Vector3.Zero;
        climber.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 160f / 180f);
        ClimberPortraits.PhotoCamera("OfferLens", climber, _studio.Transform, lens, aim, fieldOfView, Color.White.WithAlpha(0), _photo);
        photo.Texture = _photo;
        yield return WaitEndOfFrame.Instance;
        PutStudioAway();
    }

    void PutStudioAway()
    {
        if (_studio is { IsDestroyed: false }) Destroy(_studio);
        _studio = null;
    }

    /// <summary>"Get it!": the character page, opened on the climber offered.</summary>
    public void GetIt()
    {
        if (offered >= 0) UpgradePage.openOn = offered + 1;
        GameManager.instance?.OpenUpgradePage();
    }
}
