/*
 * The bar runs on elapsed time alone, by default 0.2 per second and so five seconds from empty,
 * and only a full bar starts loading the level scene.
 */
using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>A loading bar that fills itself and opens the level scene once, when it is full.</summary>
public class MenuPage : Behaviour
{
    public Image? loadingBar;
    public float fillAmountValue = 0.2f;
    public Text? LoadTxt;
    public bool loadDirectIngame;
    public bool loadNextScene;

    protected override void OnEnable() => loadDirectIngame = true;

    protected override void OnUpdate()
    {
        if (!loadDirectIngame || loadingBar is null) return;
        loadingBar.FillAmount += fillAmountValue * Time.DeltaTime;
        if (LoadTxt is not null) LoadTxt.Value = "Loading " + MathF.Round(loadingBar.FillAmount * 100f, MidpointRounding.AwayFromZero) + "%";
        // The bar is still full on later frames, so loadNextScene keeps the load from being
        // requested again.
        if (loadingBar.FillAmount >= 1f && !loadNextScene)
        {
            Scene.LoadAsync(UIPagesHandler.IngameScene);
            loadNextScene = true;
        }
    }
}
