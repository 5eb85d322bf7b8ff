using System.Numerics;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.Tests.Rendering;

/// <summary>A headless launch with a camera at a known pose and helpers to put things in front of it.</summary>
public sealed class Scene3D : IDisposable
{
    public HeadlessHost Host { get; }
    public Camera Camera { get; }

    public Scene3D(int width = 1280, int height = 720, Vector3? cameraAt = null, Vector3? lookAt = null)
    {
        Log.EchoToConsole = false;
        Host = new HeadlessHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height, Seed = 1 });
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = cameraAt ?? new Vector3(0, 0, -10);
        o.Transform.LookAt(lookAt ?? Vector3.Zero);
        Camera = o.AddComponent<Camera>();
    }

    public RenderModule Renderer => Host.Runtime.GetModule<RenderModule>()!;

    /// <summary>Works out the frame as it stands (without stepping) and returns the main camera's pass.</summary>
    public ViewPass Frame() => Renderer.BuildFrame().Views.Single(v => v.Camera == Camera);

    public static MeshRenderer Box(string name, Vector3 at, Material? material = null, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Get("box");
        if (material is not null) r.SharedMaterial = material;
        return r;
    }

    public void Dispose() => Host.Dispose();
}
