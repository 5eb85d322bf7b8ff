using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Platform.Overlay;

/// <summary>
/// Builds the services' own screens in code, in the game's look (cream panels with a golden rim, chunky
/// bevelled buttons with a cream rim, white captions outlined in the button's hue). Each screen is a
/// canvas of its own above the game's pages, on an object that survives scene loads.
/// </summary>
public static class OverlayUi
{
    public static readonly Color PanelColor = Color.Hex("#FFF4DC");
    public static readonly Color PanelRim = Color.Hex("#F2C77A");
    public static readonly Color ButtonRim = Color.Hex("#FFF6E0");
    public static readonly Color BodyText = Color.Hex("#8A6A4C");
    public static readonly Color DarkText = Color.Hex("#4A2C17");
    public static readonly Color Dim = Color.Hex("#0E22389E");
    public static readonly Color PillColor = Color.Hex("#5A3E2BE8");
    public static readonly Color PillOutline = Color.Hex("#3A2614");

    public static readonly (Color Fill, Color Outline) Go = (Color.Hex("#6CC84A"), Color.Hex("#3B7F25"));
    public static readonly (Color Fill, Color Outline) Reward = (Color.Hex("#FF9F1C"), Color.Hex("#B4530A"));
    public static readonly (Color Fill, Color Outline) Sky = (Color.Hex("#4FB3F0"), Color.Hex("#1D6AA5"));
    public static readonly (Color Fill, Color Outline) Stop = (Color.Hex("#F0503C"), Color.Hex("#9B2A1C"));
    public static readonly (Color Fill, Color Outline) Video = (Color.Hex("#8A6AD8"), Color.Hex("#4B348C"));

    /// <summary>A hidden, persistent canvas drawn over the game's own (which sit at sorting order 0 and up).</summary>
    public static SceneObject Screen(string name, int sortingOrder)
    {
        var o = new SceneObject(name);
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return o;
    }

    public static SceneObject Element(Transform parent, string name, Vector2 size, Vector2 position = default, Vector4? anchors = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        if (anchors is { } a) rt.Anchors = a;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    /// <summary>The whole canvas, dimmed: it also keeps the pointer from the game below.</summary>
    public static SceneObject Backdrop(Transform parent)
    {
        var o = Element(parent, "Dim", Vector2.Zero, anchors: new Vector4(0, 0, 1, 1));
        o.AddComponent<Image>().Color = Dim;
        return o;
    }

    public static SceneObject Panel(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var o = Element(parent, name, size, position);
        var img = o.AddComponent<Image>();
        img.Color = PanelColor;
        img.CornerRadius = 56;
        img.OutlineColor = PanelRim;
        img.OutlineWidth = 6;
        img.Shadow = true;
        return o;
    }

    /// <summary>A page title on an orange ribbon across the panel's top edge.</summary>
    public static Text Ribbon(Transform panel, string title, float panelHeight, (Color Fill, Color Outline) hue)
    {
        var o = Element(panel, "Ribbon", new Vector2(720, 120), new Vector2(0, panelHeight * 0.5f));
        var img = o.AddComponent<Image>();
        img.Color = hue.Fill;
        img.CornerRadius = 38;
        img.Bevel = 10;
        img.OutlineColor = ButtonRim;
        img.OutlineWidth = 5;
        img.Shadow = true;
        img.RaycastTarget = false;
        return Label(o.Transform, title, 68, Color.White, new Vector2(700, 110), Vector2.Zero, hue.Outline, 6);
    }

    public static Text Label(Transform parent, string text, float fontSize, Color color, Vector2 size, Vector2 position = default,
        Color? outline = null, float outlineWidth = 0, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = Element(parent, "Text", size, position);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        if (outline is { } oc) { t.OutlineColor = oc; t.OutlineWidth = outlineWidth; }
        return t;
    }

    public static Button Button(Transform parent, string name, string caption, (Color Fill, Color Outline) hue, Vector2 size, Vector2 position, Action onClick, string? icon = null)
    {
        var o = Element(parent, name, size, position);
        var img = o.AddComponent<Image>();
        img.Color = hue.Fill;
        img.CornerRadius = size.Y * 0.32f;
        img.Bevel = 12;
        img.Shadow = true;
        img.OutlineColor = ButtonRim;
        img.OutlineWidth = 5;
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        float textX = 0, textW = size.X - 30;
        if (icon is not null)
        {
            var i = Element(o.Transform, "Icon", new Vector2(64, 64), new Vector2(-size.X / 2 + 70, 4));
            var ii = i.AddComponent<Image>();
            ii.Sprite = Sprite.Create(BuiltinTextures.Get(icon));
            ii.PreserveAspect = true;
            ii.RaycastTarget = false;
            textX = 40;
            textW = size.X - 140;
        }
        if (caption.Length > 0)
            Label(o.Transform, caption, size.Y >= 130 ? 56 : 44, Color.White, new Vector2(textW, size.Y), new Vector2(textX, 4), hue.Outline, 5);
        return b;
    }

    /// <summary>The round red close button in a panel's top right corner.</summary>
    public static Button CloseButton(Transform panel, Vector2 panelSize, Action onClick)
    {
        var b = Button(panel, "Close", "", Stop, new Vector2(110, 110), new Vector2(panelSize.X / 2 - 30, panelSize.Y / 2 - 30), onClick);
        var i = Element(b.Transform, "Icon", new Vector2(64, 64), new Vector2(0, 4));
        var ii = i.AddComponent<Image>();
        ii.Sprite = Sprite.Create(BuiltinTextures.Get("cross"));
        ii.PreserveAspect = true;
        ii.RaycastTarget = false;
        return b;
    }

    /// <summary>Removes every child of <paramref name="t"/> (a list about to be filled again).</summary>
    public static void Clear(Transform t)
    {
        foreach (var c in t.Children.ToArray())
        {
            c.SceneObject.SetActive(false);
            SceneObject.Destroy(c.SceneObject);
        }
    }
}
