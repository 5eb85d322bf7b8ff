using System.Diagnostics;
using CragRescue.Engine.Input;
using Raylib_cs;

namespace CragRescue.Engine.Hosting;

/// <summary>
/// Runs a launch in a native window: real frame times, mouse and keyboard, and the frame drawn by the
/// render modules. The window can be resized; F11 toggles full screen; the 3D view fills the window and
/// the UI canvas keeps its 16:9 shape. Frames are paced by vertical sync and
/// <see cref="WindowSettings.TargetFrameRate"/>. Escape is the back key; closing the window, or the game's
/// own leave button (<see cref="GameRuntime.RequestQuit"/>), quits.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public GameRuntime Runtime { get; }
    int _appliedVersion = -1;
    bool _fullScreen;
    int _windowedW, _windowedH;

    /// <summary>Loads the window's native library (and the system's graphics libraries it links) on a worker, so the
    /// window's first call does not wait for it. Harmless when no window follows.</summary>
    public static void LoadNativeLibrariesAhead() =>
        ThreadPool.QueueUserWorkItem(static _ => System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out System.IntPtr _), null);

    /// <param name="whileWindowOpens">More of the launch's start that needs no window (reading its first scene),
    /// run on the worker that starts the launch, after its modules are made and before the window is handed over.
    /// It must not fail: what goes wrong there is met again, and reported, where the launch goes on.</param>
    /// <param name="onceWindowIsOpen">Runs on the main thread as soon as the native window is open, before the launch is
    /// handed over: for work that would slow the window's opening if it ran beside it (decoding many files at once
    /// did, by 40 to 50 ms).</param>
    public WindowHost(RuntimeOptions options, string title, Action<GameRuntime>? whileWindowOpens = null, Action? onceWindowIsOpen = null)
    {
        // The launch's own start (its log, the per-launch state, the preference store on disk, the modules that
        // neither draw nor sound) needs no window, so it runs while the native window and its drawing context come
        // up: the first frame is sooner.
        // A thread of its own: the pool may be busy with reading the launch asked for ahead.
        var starting = Task.Factory.StartNew(() =>
        {
            var runtime = new GameRuntime(options);
            runtime.AddModule(new InputModule(new RaylibInput()));
            EngineModules.AddCommon(runtime);
            EngineModules.RegisterOutputTypes();
            Rendering.RaylibBackend.RaylibRenderBackend.PrepareFont(runtime.Options.ContentDir, UI.Font.Default);
            whileWindowOpens?.Invoke(runtime);
            return runtime;
        }, TaskCreationOptions.LongRunning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var sound = new Audio.RaylibAudioOutput();
        sound.BeginOpen(Audio.AudioMixer.DefaultRate);
        Raylib.InitWindow(options.ScreenWidth, options.ScreenHeight, title);
        onceWindowIsOpen?.Invoke();
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        Runtime = starting.GetAwaiter().GetResult();
        Runtime.MakeCurrent();
        EngineModules.AddWindowOutputs(Runtime, sound);
        ApplySettings();
    }

    /// <summary>Runs until the window closes, or for <paramref name="frames"/> frames; then writes the
    /// screenshot if one was asked for. A screenshot run steps every frame by 1/60 s, so "after N frames"
    /// shows the same moment of the game however fast the machine draws. With <paramref name="filmFolder"/>
    /// every <paramref name="filmEvery"/>th frame is written there as frame_0001.png, frame_0002.png, ...
    /// (stepped by 1/60 s too), for the tools that cut the game's own footage into its videos.</summary>
    public void Run(int? frames = null, string? screenshotPath = null, string? filmFolder = null, int filmEvery = 2)
    {
        bool fixedStep = screenshotPath is not null || filmFolder is not null;
        int filmed = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) WindowSettings.FullScreen = !WindowSettings.FullScreen;
            ApplySettings();
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(21, 18, 15, 255));
            Runtime.Step(frame == 0 || fixedStep ? 1f / 60f : dt);
            frame++;
            bool lastFrame = frames is int n && frame >= n;
            if (filmFolder is not null && frame % Math.Max(1, filmEvery) == 0)
            {
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(Path.Combine(filmFolder, $"frame_{++filmed:D4}.png"));
            }
            if (lastFrame && screenshotPath is not null)
            {
                // Read the frame back before it is swapped away.
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(screenshotPath);
            }
            Raylib.EndDrawing();
            NoteFirstFrame();
            if (lastFrame) break;
        }
    }

    string? _shownScene;

    /// <summary>Seconds since the process started.</summary>
    public static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>Logs when each scene's first frame reached the screen, counted from the process start: how soon
    /// the player sees something is a goal the startup benchmark reads from here.</summary>
    void NoteFirstFrame()
    {
        var scene = Scene.ActiveName;
        if (scene == _shownScene) return;
        bool first = _shownScene is null;
        _shownScene = scene;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{(first ? "first frame" : "scene " + scene + ": first frame")} on screen {SinceStart:F3} s after the start{(first ? " (" + scene + ")" : "")}"));
    }

    void ApplySettings()
    {
        if (_appliedVersion == WindowSettings.Version) return;
        _appliedVersion = WindowSettings.Version;
        if (WindowSettings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        int target = WindowSettings.TargetFrameRate;
        if (target <= 0)
        {
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            target = refresh >= 30 ? refresh : 60;
        }
        Raylib.SetTargetFPS(target);
        if (WindowSettings.FullScreen != _fullScreen) SetFullScreen(WindowSettings.FullScreen);
    }

    void SetFullScreen(bool on)
    {
        _fullScreen = on;
        if (on)
        {
            _windowedW = Raylib.GetScreenWidth();
            _windowedH = Raylib.GetScreenHeight();
        }
        // Borderless at the desktop's size: no video mode switch, so alt-tab and screenshots keep working.
        Raylib.ToggleBorderlessWindowed();
        if (!on && _windowedW > 0) Raylib.SetWindowSize(_windowedW, _windowedH);
        Log.Info(on ? "full screen" : "windowed");
    }

    /// <summary>Writes what has been drawn of the present frame as a PNG (the folder of the path is honoured).</summary>
    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        Log.Info("screenshot written: " + full);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>Mouse and keyboard from the raylib window. Y is flipped so the origin is bottom left.</summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly (KeyCode Key, KeyboardKey Raw)[] Keys =
    {
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter),
        (KeyCode.F11, KeyboardKey.F11), (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right),
        (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down), (KeyCode.A, KeyboardKey.A),
        (KeyCode.D, KeyboardKey.D), (KeyCode.S, KeyboardKey.S), (KeyCode.W, KeyboardKey.W),
        (KeyCode.P, KeyboardKey.P), (KeyCode.R, KeyboardKey.R),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F3, KeyboardKey.F3), (KeyCode.F4, KeyboardKey.F4),
        (KeyCode.F5, KeyboardKey.F5), (KeyCode.F6, KeyboardKey.F6), (KeyCode.F7, KeyboardKey.F7), (KeyCode.F8, KeyboardKey.F8),
    };

    bool _wasDown;

    public void Poll(InputState s)
    {
        var p = Raylib.GetMousePosition();
        s.PointerPosition = new System.Numerics.Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
        s.PointerPresent = Raylib.IsCursorOnScreen() || Raylib.IsMouseButtonDown(MouseButton.Left);
        // IsMouseButtonPressed misses a press and release inside one frame; track the level ourselves too.
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || (down && !_wasDown);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left) || (!down && _wasDown);
        _wasDown = down;
        s.PointerHeld = down;
        s.PointerPressedThisFrame = pressed;
        s.PointerReleasedThisFrame = released;
        s.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        s.SecondaryPressedThisFrame = Raylib.IsMouseButtonPressed(MouseButton.Right);
        s.Scroll = Raylib.GetMouseWheelMove();
        s.KeysHeld.Clear();
        foreach (var (key, raw) in Keys)
        {
            if (Raylib.IsKeyDown(raw)) s.KeysHeld.Add(key);
            if (Raylib.IsKeyPressed(raw)) s.KeysPressed.Add(key);
            if (Raylib.IsKeyReleased(raw)) s.KeysReleased.Add(key);
        }
    }
}
