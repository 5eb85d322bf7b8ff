using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>The click the popups' buttons make, the same as every menu button's.</summary>
public class PopupSound : Behaviour
{
    public void Click()
    {
        var snd = SoundManger.mee;
        snd?.BtnBgSound(snd.btn_snd);
    }
}
