using System.Diagnostics;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.Rendering.RaylibBackend;
using CragRescue.Engine.UI;
using Raylib_cs;
using Color = CragRescue.Engine.Rendering.Color;
using Mesh = CragRescue.Engine.Rendering.Mesh;
using Material = CragRescue.Engine.Rendering.Material;
using Image = CragRescue.Engine.UI.Image;

namespace CragRescue.Bench;

/// <summary>
/// A frame of 500 lit objects, 20 ropes and a UI page at 1280x720, through the engine, against a bare
/// raylib loop drawing the same meshes (one draw call each, raylib's own material), the same ropes as
/// 3D lines and the page as raylib shapes and text, in the same window. Goal: engine under 1.2x the
/// bare loop and under 16.7 ms a frame.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";
    public bool NeedsWindow => true;

    const int Objects = 500, Lines = 20, LinePoints = 16, Frames = 300, Warmup = 60;
    static readonly string[] Shapes = { "box", "sphere", "cylinder", "rock:1", "pine" };
    static readonly string[] Colors = { "#C08556", "#6CB24A", "#9C9488", "#B07A45", "#4A8FE0", "#E0533D" };

    public void Run()
    {
        Log.EchoToConsole = false;
        var options = new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720 };
        using var window = new WindowHost(options, "render benchmark");
        WindowSettings.VSync = false;
        WindowSettings.TargetFrameRate = 100_000; // no pacing: measure the work
        var placed = BuildScene();
        var backend = (RaylibRenderBackend)window.Runtime.GetModule<RenderModule>()!.Backend;

        // A picture of what was measured, when asked for (CRAG_BENCH_SHOT=file.png).
        window.Run(Warmup, Environment.GetEnvironmentVariable("CRAG_BENCH_SHOT"));
        double engine = Measure(() => window.Run(Frames));
        int calls = backend.MeshDrawCalls;
        backend.UseInstancing = false;
        window.Run(Warmup / 2);
        double engineNoInstancing = Measure(() => window.Run(Frames));
        int callsNoInstancing = backend.MeshDrawCalls;
        backend.UseInstancing = true;

        double bare = BareLoop(placed);

        Console.WriteLine($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Objects} lit objects, {Lines} ropes of {LinePoints} points, one UI page, shader GLSL {backend.ShaderVersion}");
        Console.WriteLine($"engine:                   {engine:F2} ms per frame ({calls} mesh draw calls, instanced)");
        Console.WriteLine($"engine without instancing: {engineNoInstancing:F2} ms per frame ({callsNoInstancing} mesh draw calls)");
        Console.WriteLine($"bare raylib loop:         {bare:F2} ms per frame ({Objects} draw calls, unlit)");
        Console.WriteLine($"ratio engine / bare:      {engine / bare:F2} (goal < 1.2); frame goal < 16.7 ms: {(engine < 16.7 ? "met" : "missed")}");
    }

    static double Measure(Action frames)
    {
        var sw = Stopwatch.StartNew();
        frames();
        return sw.Elapsed.TotalMilliseconds / Frames;
    }

    sealed record Placed(Mesh Mesh, Color Color, Matrix4x4 World);

    static List<Placed> BuildScene()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 9, -26);
        cam.Transform.LookAt(new Vector3(0, 0, 6));
        cam.AddComponent<Camera>().FieldOfView = 55;

        var materials = Colors.Select(c => new Material(Color.Hex(c))).ToArray();
        var rng = new Random(7);
        var placed = new List<Placed>();
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject("thing" + i);
            int gx = i % 25, gz = i / 25;
            o.Transform.Position = new Vector3((gx - 12) * 1.6f, 0.5f + (float)rng.NextDouble() * 2f, gz * 1.6f);
            o.Transform.Rotation = Mathf.Euler(0, (float)rng.NextDouble() * 360, 0);
            o.Transform.LocalScale = new Vector3(0.9f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Get(Shapes[i % Shapes.Length]);
            r.SharedMaterial = materials[(i / Shapes.Length) % materials.Length];
            o.AddComponent<Spin>().speed = 20 + i % 40;
            placed.Add(new Placed(r.Mesh, r.SharedMaterial.Color, o.Transform.LocalToWorldMatrix));
        }
        for (int l = 0; l < Lines; l++)
        {
            var o = new SceneObject("rope" + l);
            var line = o.AddComponent<LineRenderer>();
            line.PositionCount = LinePoints;
            var a = new Vector3((l - 10) * 1.9f, 9, 2 + l % 5);
            var b = a + new Vector3(1.2f, -5, 1);
            for (int i = 0; i < LinePoints; i++)
            {
                float t = i / (LinePoints - 1f);
                line.SetPosition(i, Vector3.Lerp(a, b, t) - new Vector3(0, MathF.Sin(t * MathF.PI) * 0.8f, 0));
            }
        }
        BuildPage();
        return placed;
    }

    static void BuildPage()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject Box(string name, Vector2 at, Vector2 size, Color color, string? text = null)
        {
            var o = new SceneObject(name, canvas.Transform);
            var rt = o.AddComponent<RectTransform>();
            rt.SizeDelta = size;
            o.Transform.LocalPosition = new Vector3(at, 0);
            var img = o.AddComponent<Image>();
            img.Color = color;
            img.CornerRadius = 30;
            img.Bevel = 8;
            if (text is not null)
            {
                var t = new SceneObject("text", o.Transform);
                var trt = t.AddComponent<RectTransform>();
                trt.Stretch();
                var tx = t.AddComponent<Text>();
                tx.Value = text;
                tx.FontSize = 54;
                tx.Alignment = TextAnchor.MiddleCenter;
                tx.Color = Color.White;
                tx.OutlineWidth = 3;
                tx.OutlineColor = Color.Black;
            }
            return o;
        }
        Box("badge", new Vector2(-760, 470), new Vector2(330, 112), Color.Hex("#FFF3D6"), "关卡 12");
        var bar = Box("bar", new Vector2(0, 480), new Vector2(640, 64), Color.Hex("#5A3E2B"));
        var fill = Box("fill", new Vector2(0, 480), new Vector2(624, 48), Color.Hex("#7DD35A")).GetComponent<Image>()!;
        fill.ImageType = ImageType.Filled;
        fill.FillAmount = 0.65f;
        Box("coins", new Vector2(760, 470), new Vector2(300, 100), Color.Hex("#3B2A1E"), "1 250");
        Box("boss", new Vector2(700, -400), new Vector2(400, 132), Color.Hex("#F07C3A"), "杀怪物").AddComponent<Button>();
        Box("retry", new Vector2(300, -400), new Vector2(260, 132), Color.Hex("#4FA8E8"), "Retry").AddComponent<Button>();
        Box("hint", new Vector2(-620, -400), new Vector2(560, 132), Color.Hex("#FFF7E6"), "Swipe across the ropes!");
    }

    sealed class Spin : Behaviour
    {
        public float speed;
        protected internal override void OnUpdate() => Transform.Rotate(new Vector3(0, speed * Time.DeltaTime, 0));
    }

    /// <summary>The same meshes drawn straight with raylib: one DrawMesh each with its colour, the ropes as
    /// 3D line strips, the page as rounded rectangles and text.</summary>
    static unsafe double BareLoop(List<Placed> placed)
    {
        var uploaded = new Dictionary<Mesh, Raylib_cs.Mesh>();
        foreach (var p in placed)
        {
            if (uploaded.ContainsKey(p.Mesh)) continue;
            var m = p.Mesh;
            var rm = new Raylib_cs.Mesh(m.VertexCount, m.TriangleCount);
            rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords(); rm.AllocIndices();
            m.Vertices.AsSpan().CopyTo(rm.VerticesAs<Vector3>());
            m.Normals.AsSpan().CopyTo(rm.NormalsAs<Vector3>());
            m.UV.AsSpan().CopyTo(rm.TexCoordsAs<Vector2>());
            var idx = rm.IndicesAs<ushort>();
            for (int i = 0; i < m.Indices.Length; i += 3) { idx[i] = m.Indices[i]; idx[i + 1] = m.Indices[i + 2]; idx[i + 2] = m.Indices[i + 1]; }
            Raylib.UploadMesh(ref rm, false);
            uploaded[m] = rm;
        }
        var mat = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 9, 26), new Vector3(0, 0, -6), Vector3.UnitY, 55, CameraProjection.Perspective);
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        var font = Raylib.GetFontDefault();
        var ropes = new Vector3[Lines][];
        for (int l = 0; l < Lines; l++)
        {
            ropes[l] = new Vector3[LinePoints];
            var a = new Vector3((l - 10) * 1.9f, 9, -(2 + l % 5));
            var b = a + new Vector3(1.2f, -5, -1);
            for (int i = 0; i < LinePoints; i++) { float t = i / (LinePoints - 1f); ropes[l][i] = Vector3.Lerp(a, b, t) - new Vector3(0, MathF.Sin(t * MathF.PI) * 0.8f, 0); }
        }
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 170, 220, 255));
            Raylib.BeginMode3D(camera);
            foreach (var p in placed)
            {
                mat.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(p.Color.R8, p.Color.G8, p.Color.B8, (byte)255);
                Raylib.DrawMesh(uploaded[p.Mesh], mat, Matrix4x4.Transpose(p.World * mirror));
            }
            foreach (var r in ropes)
                for (int i = 1; i < r.Length; i++) Raylib.DrawLine3D(r[i - 1], r[i], new Raylib_cs.Color(200, 160, 110, 255));
            Raylib.EndMode3D();
            var panels = new (int X, int Y, int W, int H, string? Text)[] { (26, 24, 220, 75, "Level 12"), (427, 33, 427, 43, null), (1053, 33, 200, 67, "1 250"), (933, 580, 267, 88, "Boss"), (720, 580, 173, 88, "Retry"), (26, 580, 373, 88, "Swipe across the ropes!") };
            foreach (var (x, y, w, h, text) in panels)
            {
                Raylib.DrawRectangleRounded(new Rectangle(x, y + 5, w, h), 0.5f, 8, new Raylib_cs.Color(120, 60, 30, 255));
                Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.5f, 8, new Raylib_cs.Color(240, 124, 58, 255));
                if (text is not null) Raylib.DrawTextEx(font, text, new Vector2(x + 12, y + h / 3f), 36, 1, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
        }
        for (int i = 0; i < Warmup; i++) Frame();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) Frame();
        double ms = sw.Elapsed.TotalMilliseconds / Frames;
        foreach (var m in uploaded.Values) Raylib.UnloadMesh(m);
        return ms;
    }
}
