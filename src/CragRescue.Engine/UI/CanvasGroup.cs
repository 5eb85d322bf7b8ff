namespace CragRescue.Engine.UI;

/// <summary>Fades and locks a whole page: its alpha multiplies every graphic below it; a group that is not
/// interactable disables the buttons below it; one that does not block raycasts lets the pointer through.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    [SceneField]
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    [SceneField] public bool Interactable { get; set; } = true;
    [SceneField] public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Starts afresh instead of multiplying the groups above it.</summary>
    [SceneField] public bool IgnoreParentGroups { get; set; }
}
