using System.Globalization;
using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>The level number at the top of the screen while a level is played.</summary>
public class HudLevelCaption : Behaviour
{
    public Text? caption;

    protected override void OnStart()
    {
        var gm = GameManager.instance;
        if (caption is null || gm is null) return;
        caption.Value = "关卡" + gm.currentLevelNumber.ToString(CultureInfo.InvariantCulture);
    }
}
