using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.Tweening;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The desktop has no share sheet: the link goes on the clipboard and a toast at the bottom of the screen
/// shows it, so the player can paste it wherever they like or read it off.
/// </summary>
public sealed class ToastShareSheet : IShareSheet
{
    public const float Seconds = 4f;

    public void Share(string link)
    {
        CragRescue.Engine.Device.Clipboard.SetText(link);
        Show("Link copied — share Crag Rescue: " + link);
    }

    public void ShareIt(int rewardDescription) => Share(AdManager.instance?.ShareUrl ?? "");

    /// <summary>Puts a toast on the ad manager's toast layer (over every page) for a few seconds.</summary>
    public static SceneObject? Show(string message)
    {
        var layer = AdManager.instance?.Canvasobj?.Find("Toasts");
        if (layer is null) { Log.Info("toast: " + message); return null; }
        var toast = new SceneObject("ShareToast");
        toast.Transform.SetParent(layer);
        var rect = toast.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(1500, 96);
        toast.Transform.LocalPosition = new Vector3(0, -400, 0);
        var pill = toast.AddComponent<Image>();
        pill.Color = Color.Hex("#5A3E2BE8");
        pill.CornerRadius = 48;
        pill.RaycastTarget = false;
        var line = new SceneObject("Text");
        line.Transform.SetParent(toast.Transform);
        line.AddComponent<RectTransform>().SizeDelta = new Vector2(1440, 90);
        line.Transform.LocalPosition = new Vector3(0, 2, 0);
        var text = line.AddComponent<Text>();
        text.Value = message;
        text.FontSize = 40;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.RaycastTarget = false;
        Tween.ScaleFrom(toast, new Vector3(0.6f, 0.6f, 1), time: 0.25f, ease: Ease.OutBack, ignoreTimeScale: true);
        SceneObject.Destroy(toast, Seconds);
        Log.Info("toast: " + message);
        return toast;
    }
}
