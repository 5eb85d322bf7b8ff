namespace CragRescue.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with a material, lit by the scene's sun.</summary>
public sealed class MeshRenderer : Renderer
{
    [SceneField] Mesh? mesh;

    /// <summary>The shape drawn; in scene files a shape key such as "box", "sphere" or "rock:2".</summary>
    public Mesh? Mesh { get => mesh; set => mesh = value; }
}
