using System.Reflection;
using HillRoute.Desktop.Audio;
using HillRoute.Desktop.Interface;
using HillRoute.Desktop.Rendering;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop;

/// <summary>
/// The window and the main loop: input into the engine, one engine frame, then the 3D view and the
/// interface. Also the host's own keys: F11 full screen, F12 screenshot, F3 physics debug view and
/// frame-time read-out.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const float MaxFrameSeconds = 0.1f;
    private readonly HostOptions _options;
    private readonly IGame _game;
    private readonly HostAddOn[] _addOns;
    private Engine? _engine;
    private SceneRenderer? _renderer;
    private bool _windowOpen, _interfaceReady, _audioReady;
    private bool _focusSeen, _paused;
    private bool _drawFailed;
    private bool _vsync;
    private readonly FrameStats _stats = new();

    public DesktopHost(HostOptions options, IGame game, params HostAddOn[] addOns)
    {
        _options = options;
        _game = game;
        _addOns = addOns;
    }

    public int Run()
    {
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "1.0";
        int plus = version.IndexOf('+');
        if (plus > 0) version = version[..plus];
        var engine = _engine = new Engine(_options.ToEngineOptions(version));
        engine.Log.Info($"{_game.Title} {version} starting; settings {engine.Settings.Path}, log {engine.Log.FilePath ?? "(console)"}.");
        engine.AddService(new QualitySettings(_options.Quality ?? QualitySettings.DefaultLevel));
        _game.Register(engine);
        foreach (var addOn in _addOns) addOn.Register(engine);
        if (engine.Scenes.Definition(_options.Scene) is null)
        {
            Console.Error.WriteLine($"hillroute: there is no scene number {_options.Scene}.");
            return 2;
        }

        var assets = FindAssets();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var prefs = WindowPreferences.Of(engine);
        var flags = ConfigFlags.ResizableWindow;
        if (prefs.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        // A window benchmark measures the default size, whatever size the player left the window at.
        if (_options.BenchmarkFrames is not null) prefs.SetPlacement(WindowPreferences.DefaultWidth, WindowPreferences.DefaultHeight, null, null);
        WindowStart.Open(prefs.Width, prefs.Height, _game.Title, engine.Log);
        _windowOpen = true;
        WindowPlacement.FitToMonitor(prefs, engine.Log);
        SetWindowMinSize(Math.Min(640, GetScreenWidth()), Math.Min(360, GetScreenHeight()));
        SetExitKey(KeyboardKey.Null);
        // The command line decides the window mode of this run without storing it.
        if (_options.Fullscreen) prefs.Set(true, prefs.FrameCap, prefs.VSync);
        else if (_options.Windowed) prefs.Set(false, prefs.FrameCap, prefs.VSync);
        _vsync = prefs.VSync;
        ApplyWindowPreferences(prefs);
        prefs.Changed += () => ApplyWindowPreferences(prefs);

        // Shaders and targets made from here on are remembered for the recording.
        if (_options.RecordPath is { } record && _options.BenchmarkFrames is not null) FrameRecorder.Arm(record);
        _renderer = new SceneRenderer(engine, assets, _stats);
        InterfaceRenderer.Initialize(assets, engine.Log);
        _interfaceReady = true;
        AudioOutput.Initialize();
        _audioReady = true;

        foreach (var addOn in _addOns) addOn.Attach(engine);
        engine.Scenes.Load(_options.Scene);
        return Loop(engine);
    }

    private int Loop(Engine engine)
    {
        long frame = 0;
        bool screenshotOk = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long allocatedAtFrame10 = 0;
        var benchmark = _options.BenchmarkFrames is { } measured ? new WindowBenchmark(measured, FrameRecorder.Armed) : null;
        long? lastFrame = benchmark?.TotalFrames ?? _options.Frames;
        while (true)
        {
            // Closing with a screenshot still to save: draw the scene as it stands once more, then save.
            bool closing = WindowShouldClose() || engine.App.QuitRequested;
            if (closing && _options.ScreenshotPath is null) break;
            bool userShot = false;
            _stats.BeginFrame();
            benchmark?.FrameStarting(frame + 1);
            if (!closing)
            {
                foreach (var addOn in _addOns) addOn.BeforeFrame(engine);
                InputReader.Read(engine.Input);
                TrackFocus(engine);
                if (IsKeyPressed(KeyboardKey.F11)) WindowPreferences.Of(engine).Choose(!IsWindowState(ConfigFlags.BorderlessWindowMode));
                if (IsKeyPressed(KeyboardKey.F3)) _renderer!.ShowPhysics = !_renderer.ShowPhysics;
                SetRayRecording(engine);
                userShot = engine.GetService<HostActions>()?.Screenshot is { } shot ? shot.WasPressed(engine.Input) : IsKeyPressed(KeyboardKey.F12);
                _stats.BeginEngine();
                engine.RunFrame(benchmark is null ? Math.Min(GetFrameTime(), MaxFrameSeconds) : WindowBenchmark.StepSeconds);
                AudioOutput.Update(engine);
                _stats.EndEngine();
            }

            BeginDrawing();
            bool recording = !closing && benchmark?.Records(frame + 1) == true;
            if (recording) FrameRecorder.BeginFrame(GetScreenWidth(), GetScreenHeight(), WindowBenchmark.Label(engine));
            DrawFrame(engine);
            if (recording) FrameRecorder.EndFrame(_stats.RenderScale);
            if (!closing) frame++;
            if (frame == 10) allocatedAtFrame10 = GC.GetAllocatedBytesForCurrentThread();
            bool last = closing || (lastFrame is { } n && frame >= n);
            if (userShot) Screenshots.Save(Screenshots.NewUserPath(), engine.Log);
            if (last && _options.ScreenshotPath is { } path) screenshotOk = Screenshots.Save(path, engine.Log);
            if (!closing)
            {
                foreach (var addOn in _addOns) addOn.AfterDraw(engine);
                // A recorded frame is slowed by the recording: the render scale does not see it.
                if (!recording) _renderer!.FrameWorked(GetFrameTime());
            }
            EndDrawing();
            if (!closing) benchmark?.FrameDone(_stats);
            if (last) break;
        }
        if (!IsWindowState(ConfigFlags.BorderlessWindowMode)) WindowPlacement.Remember(WindowPreferences.Of(engine));
        double seconds = clock.Elapsed.TotalSeconds;
        long perFrame = frame > 10 ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtFrame10) / (frame - 10) : 0;
        engine.Log.Info($"Quitting after {frame} frames ({(seconds > 0 ? frame / seconds : 0):0.#} frames a second, {perFrame} bytes allocated a frame).");
        if (benchmark?.Report(engine, GetScreenWidth(), GetScreenHeight()) is { } report) Console.WriteLine(report);
        int code = screenshotOk ? 0 : 1;
        if (FrameRecorder.Armed && !SaveRecording(engine)) code = 1;
        foreach (var addOn in _addOns) code = addOn.ExitCode(code);
        return code;
    }

    private static bool SaveRecording(Engine engine)
    {
        try
        {
            if (FrameRecorder.Save(engine.Log.Info)) return true;
            engine.Log.Error("No frame was recorded: the run ended before the measured frames.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            engine.Log.Error($"The frame recording could not be written: {e.Message}");
        }
        return false;
    }

    private void ApplyWindowPreferences(WindowPreferences prefs)
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) != prefs.Borderless) ToggleBorderlessWindowed();
        // The window benchmark runs uncapped.
        SetTargetFPS(_options.BenchmarkFrames is null ? prefs.FrameCap : 0);
        if (prefs.VSync != _vsync)
        {
            _vsync = prefs.VSync;
            if (_vsync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private void DrawFrame(Engine engine)
    {
        try
        {
            _renderer!.Draw(GetScreenWidth(), GetScreenHeight());
        }
        catch (Exception e)
        {
            // A drawing fault must not end the game; report it once.
            if (!_drawFailed) engine.Log.Exception(e, "3D drawing");
            _drawFailed = true;
        }
        InterfaceRenderer.Draw(engine);
        _renderer!.DrawReadout(GetScreenWidth(), GetScreenHeight());
    }

    private void SetRayRecording(Engine engine)
    {
        var world = engine.ActiveScene.FindSystem<PhysicsWorld>();
        if (world != null && world.RecordRays != _renderer!.ShowPhysics) world.RecordRays = _renderer.ShowPhysics;
    }

    /// <summary>Focus changes become pause and resume notifications; a window that never had focus
    /// (started behind others, or on a virtual screen) is not treated as paused.</summary>
    private void TrackFocus(Engine engine)
    {
        bool focused = IsWindowFocused();
        if (focused) _focusSeen = true;
        if (!_focusSeen) return;
        bool paused = !focused;
        if (paused == _paused) return;
        _paused = paused;
        engine.App.NotifyPaused(paused);
    }

    private static string FindAssets()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return beside;
    }

    public void Dispose()
    {
        if (_audioReady) AudioOutput.Shutdown();
        if (_interfaceReady) InterfaceRenderer.Shutdown();
        _renderer?.Dispose();
        if (_windowOpen) CloseWindow();
        _engine?.Dispose();
    }
}
