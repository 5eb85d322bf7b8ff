using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// A cross-promotion button: one of the more-games pictures, opening that game's store page. It hides itself
/// when cross-promotion is off, the list is empty, or its picture has not arrived yet.
/// </summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class Internaladvertisement : Behaviour
{
    public enum Games { Game1 = 0, Game2 = 1, Game3 = 2, Game4 = 3, Game5 = 4 }

    public Image? Gameimage;
    public Games Advertisementgames;
    public string[] Gamenavigationlinks =
    {
        "market://details?id=com.cragrescue.snowpeaks",
        "market://details?id=com.cragrescue.canyondrop",
        "market://details?id=com.cragrescue.jungleswing",
        "market://details?id=com.cragrescue.desertcannon",
        "market://details?id=com.cragrescue.campfire",
    };
    public int Gameindexvalue;

    bool _clickAdded;

    protected override void OnEnable()
    {
        var ads = AdManager.instance;
        if (ads is null || ads.IsMoreGamesOn == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        try
        {
            if (ads.MgLinkToList.Count == 0 || ads.MgImgList.Count == 0)
            {
                SceneObject.SetActive(false);
                return;
            }
            Gameindexvalue = (int)Advertisementgames;
            if (Gameindexvalue >= ads.MgLinkToList.Count) Gameindexvalue = 0;
            for (int i = 0; i < ads.MgLinkToList.Count; i++) Gamenavigationlinks[i] = ads.MgLinkToList[i];
            if (Gameindexvalue >= ads.MgImgList.Count || ads.MgImgList[Gameindexvalue] is null)
            {
                Log.Info("------ MoreGame Image not loaded yet");
                SceneObject.SetActive(false);
                return;
            }
            if (Gameimage is not null) Gameimage.Sprite = ads.MgImgList[Gameindexvalue];
            PromoButton.ClickOnce(this, Advertisementgamesbuttonclicked, ref _clickAdded);
        }
        catch (IndexOutOfRangeException e)
        {
            Log.Error("--------- Internal Advertisement Got Error =" + e.Message);
        }
    }

    public void Advertisementgamesbuttonclicked()
    {
        if (Gameindexvalue >= 0 && Gameindexvalue < Gamenavigationlinks.Length) Application.OpenURL(Gamenavigationlinks[Gameindexvalue]);
    }
}
