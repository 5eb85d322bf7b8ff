namespace CragRescue.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the 3D scene. A disabled renderer is hidden, and stays hidden until it
/// is enabled again, whatever its object does.
/// </summary>
public abstract class Renderer : Component
{
    [SceneField] Material? material;
    Material? _instance;

    /// <summary>The material as set in the scene, shared with every renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => material;
        set { material = value; _instance = null; }
    }

    /// <summary>This renderer's own material: made as a copy of the shared one the first time it is
    /// asked for, so changing it changes only this renderer.</summary>
    public Material Material
    {
        get
        {
            if (_instance is not null && ReferenceEquals(material, _instance)) return _instance;
            _instance = material is null ? new Material() : new Material(material) { Name = material.Name + " (own)" };
            material = _instance;
            return _instance;
        }
        set { material = value; _instance = value; }
    }

    /// <summary>Within one pass, lower orders draw first.</summary>
    [SceneField] public int SortingOrder { get; set; }

    /// <summary>The material to draw with: the set one, else the renderer's default.</summary>
    internal Material DrawMaterial => material ?? DefaultMaterial;

    internal virtual Material DefaultMaterial => Materials.Default;
}
