using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The more-games popup: one of the maker's other games per opening, the next one in turn across launches
/// ("LastShownMGIndex"), with its picture and store link from the menu-ad document.
/// </summary>
public class MoreGamesHandler : Behaviour
{
    public const string LastShownKey = "LastShownMGIndex";

    public List<SceneObject> MGList = new();
    [PerLaunch] public static MoreGamesHandler? instance;
    public bool IsCreatedMGList;
    public int MgListCount;

    protected override void OnCreate()
    {
        instance = this;
        IsCreatedMGList = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Gives the entries their pictures. There are exactly as many entries as pictures: the
    /// entries the scene holds are reused and more are cloned from the first, so a longer list never stops half-way.</summary>
    public void CreateMGList(int count)
    {
        var images = AdManager.instance?.MgImgList;
        if (images is null) return;
        IsCreatedMGList = true;
        while (MGList.Count < images.Count && MGList.Count > 0)
        {
            var template = MGList[0];
            var copy = SceneObject.Clone(template, template.Transform.Parent);
            copy.Name = "Entry" + MGList.Count;
            int index = MGList.Count;
            var button = copy.GetComponent<Button>();
            if (button is not null)
            {
                button.OnClick.calls.Clear();
                button.OnClick.AddListener(() => MGBtnClick(index));
            }
            copy.SetActive(false);
            MGList.Add(copy);
        }
        if (MGList.Count < images.Count) Log.Error($"more games: {images.Count} pictures but no entry to show them in");
        int filled = 0;
        for (int i = 0; i < images.Count && i < MGList.Count; i++)
        {
            var img = MGList[i].GetComponent<Image>();
            if (img is not null) img.Sprite = images[i];
            filled++;
        }
        MgListCount = Math.Min(count, filled);
    }

    public void Open()
    {
        var images = AdManager.instance?.MgImgList;
        if (images is null || images.Count == 0) return;
        SceneObject.SetActive(true);
        foreach (var e in MGList) e.SetActive(false);
        SetMGList();
    }

    public void SetMGList()
    {
        if (MGList.Count == 0) return;
        int next = Preferences.GetInt(LastShownKey, -1) + 1;
        if (next >= MgListCount || next < 0) next = 0;
        if (next >= MGList.Count) return;
        MGList[next].SetActive(true);
        Preferences.SetInt(LastShownKey, next);
    }

    public void Close() => SceneObject.SetActive(false);

    public void MGBtnClick(int index)
    {
        var links = AdManager.instance?.MgLinkToList;
        if (links is null || index < 0 || index >= links.Count)
        {
            Log.Error($"more games: no link for entry {index}");
            return;
        }
        Application.OpenURL(links[index]);
    }
}
