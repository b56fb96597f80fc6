using System.Reflection;
using System.Runtime.InteropServices;
using HillRoute.Desktop.Audio;
using HillRoute.Desktop.Interface;
using HillRoute.Desktop.Rendering;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;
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
    /// <summary>Build time a frame may spend on a background load: quick steps share a frame, and the loading
    /// screen still redraws several times a second.</summary>
    private const double LoadStepBudgetMilliseconds = 30;
    private readonly HostOptions _options;
    private readonly IGame _game;
    private readonly HostAddOn[] _addOns;
    /// <summary>Seconds each frame advances the game by when an add-on runs the fixed-step clock.</summary>
    private readonly float? _fixedStep;
    private Engine? _engine;
    private SceneRenderer? _renderer;
    private bool _windowOpen, _interfaceReady, _audioReady;
    private bool _focusSeen, _paused;
    private bool _drawFailed;
    private bool _vsync;
    private readonly FrameStats _stats = new();
    // Set by the signal handlers (another thread): the loop ends as after the game's own quit.
    private volatile int _signal;
    /// <summary>How long the last frame stays up when a quit finds the settings unsaved: long enough to read
    /// after the player's own quit, short after a signal (a session ending waits for no one).</summary>
    private const double UnsavedNoticeSeconds = 2.5, UnsavedNoticeSecondsAfterSignal = 0.8;

    public DesktopHost(HostOptions options, IGame game, params HostAddOn[] addOns)
    {
        _options = options;
        _game = game;
        _addOns = addOns;
        foreach (var addOn in addOns) _fixedStep ??= addOn.FixedStep;
    }

    public int Run()
    {
        // SIGTERM and SIGINT quit as the game's own quit does: only a request, handled by the main loop.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        return Start();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signal = (int)context.Signal;
    }

    private int Start()
    {
        SceneSwitchMemory.Prepare();
        // The interface's font atlases are rasterised on worker threads while the engine starts and the window opens.
        var assets = FindAssets();
        UIFonts.UseTextCharacters(() => _game.TextCharacters);
        UIFonts.Prepare(assets);
        var section = LoadTimings.Begin("engine (settings, log)");
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "1.0";
        int plus = version.IndexOf('+');
        if (plus > 0) version = version[..plus];
        var engine = _engine = new Engine(_options.ToEngineOptions(version, _game.ProductName));
        EngineSettings.Attach(engine);
        engine.Log.Info($"{_game.Title} {version} starting; settings {engine.Settings.Path}, log {engine.Log.FilePath ?? "(console)"}.");
        engine.AddService(new QualitySettings(_options.Quality ?? QualitySettings.DefaultLevel));
        engine.AddService(_stats);
        section.Dispose();
        section = LoadTimings.Begin("game registration");
        _game.Register(engine);
        foreach (var addOn in _addOns) addOn.Register(engine);
        section.Dispose();
        if (engine.Scenes.Definition(_options.Scene) is null)
        {
            Console.Error.WriteLine($"hillroute: there is no scene number {_options.Scene}.");
            return 2;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        var prefs = WindowPreferences.Of(engine);
        var flags = ConfigFlags.ResizableWindow;
        if (prefs.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        if (_addOns.Any(a => a.DefaultWindowSize)) prefs.SetPlacement(WindowPreferences.DefaultWidth, WindowPreferences.DefaultHeight, null, null);
        using (LoadTimings.Begin("window and GL context"))
            WindowStart.Open(prefs.Width, prefs.Height, _game.Title, engine.Log);
        _windowOpen = true;
        WindowIcon.Apply(assets, engine.Log);
        WindowPlacement.FitToMonitor(prefs, engine.Log);
        SetWindowMinSize(Math.Min(640, GetScreenWidth()), Math.Min(360, GetScreenHeight()));
        SetExitKey(KeyboardKey.Null);
        // The command line decides the window mode of this run without storing it.
        if (_options.Fullscreen) prefs.Set(true, prefs.FrameCap, prefs.VSync);
        else if (_options.Windowed) prefs.Set(false, prefs.FrameCap, prefs.VSync);
        _vsync = prefs.VSync;
        ApplyWindowPreferences(prefs);
        prefs.Changed += () => ApplyWindowPreferences(prefs);

        using (LoadTimings.Begin("3D renderer (shaders, targets)"))
            _renderer = new SceneRenderer(engine, assets, _stats);
        using (LoadTimings.Begin("interface renderer (fonts)"))
            InterfaceRenderer.Initialize(assets, engine.Log);
        _interfaceReady = true;
        using (LoadTimings.Begin("audio device"))
            AudioOutput.Initialize();
        _audioReady = true;

        foreach (var addOn in _addOns) addOn.Attach(engine);
        engine.Scenes.BuildBudgetMilliseconds = LoadStepBudgetMilliseconds;
        using (LoadTimings.Begin($"first scene ({_options.Scene})"))
            engine.Scenes.Load(_options.Scene);
        return Loop(engine);
    }

    private int Loop(Engine engine)
    {
        long frame = 0;
        bool screenshotOk = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long allocatedAtFrame10 = 0;
        long? lastFrame = null;
        foreach (var addOn in _addOns) lastFrame ??= addOn.Frames;
        lastFrame ??= _options.Frames;
        // After the renderer has freed the old scene's GPU copies (it subscribed first).
        engine.Scenes.SceneActivated += _ =>
        {
            using (LoadTimings.Begin("memory given back after the switch")) SceneSwitchMemory.Release();
        };
        while (true)
        {
            RequestQuitFromOutside(engine);
            // Closing with a screenshot still to save: draw the scene as it stands once more, then save.
            bool closing = engine.App.QuitRequested;
            if (closing && _options.ScreenshotPath is null) break;
            bool userShot = false;
            _stats.BeginFrame();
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
                engine.RunFrame(_fixedStep ?? Math.Min(GetFrameTime(), MaxFrameSeconds));
                AudioOutput.Update(engine);
                _stats.EndEngine();
            }

            BeginDrawing();
            if (!closing)
                foreach (var addOn in _addOns) addOn.BeforeDraw(engine);
            DrawFrame(engine);
            if (!closing) frame++;
            if (frame == 10) allocatedAtFrame10 = GC.GetAllocatedBytesForCurrentThread();
            bool last = closing || (lastFrame is { } n && frame >= n);
            if (userShot) Screenshots.Save(Screenshots.NewUserPath(), engine.Log);
            if (last && _options.ScreenshotPath is { } path) screenshotOk = Screenshots.Save(path, engine.Log);
            if (!closing)
            {
                bool slowed = false;
                foreach (var addOn in _addOns)
                {
                    addOn.AfterDraw(engine);
                    slowed |= addOn.SlowedFrame;
                }
                if (!slowed) _renderer!.FrameWorked(GetFrameTime());
            }
            EndDrawing();
            if (!closing)
                foreach (var addOn in _addOns)
                {
                    addOn.FrameShown(engine);
                    last |= addOn.Finished;
                }
            if (last) break;
        }
        if (!IsWindowState(ConfigFlags.BorderlessWindowMode)) WindowPlacement.Remember(WindowPreferences.Of(engine));
        if (!engine.Settings.Flush())
        {
            engine.Log.Error($"Quitting with the settings not saved to {engine.Settings.Path} ({engine.Settings.LastWriteError}); " +
                             "what changed since the last save is lost.");
            ShowUnsaved(engine);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        long perFrame = frame > 10 ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtFrame10) / (frame - 10) : 0;
        engine.Log.Info($"Quitting after {frame} frames ({(seconds > 0 ? frame / seconds : 0):0.#} frames a second, {perFrame} bytes allocated a frame).");
        int code = screenshotOk ? 0 : 1;
        foreach (var addOn in _addOns) code = addOn.ExitCode(code);
        return code;
    }

    /// <summary>A closed window or a signal becomes the game's own quit request, so every quit takes one path.</summary>
    private void RequestQuitFromOutside(Engine engine)
    {
        if (engine.App.QuitRequested) return;
        int signal = _signal;
        if (signal != 0)
        {
            engine.Log.Info($"Quit asked for by signal {SignalName(signal)}.");
            engine.App.Quit();
        }
        else if (WindowShouldClose())
        {
            engine.Log.Info("Quit asked for by closing the window.");
            engine.App.Quit();
        }
    }

    private static string SignalName(int signal) => (PosixSignal)signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Keeps the frames coming for a moment after a quit that could not save, so the game can say so
    /// on screen; a further signal or close ends it at once.</summary>
    private void ShowUnsaved(Engine engine)
    {
        int signal = _signal;
        _signal = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double seconds = signal != 0 ? UnsavedNoticeSecondsAfterSignal : UnsavedNoticeSeconds;
        while (clock.Elapsed.TotalSeconds < seconds && _signal == 0)
        {
            InputReader.Read(engine.Input);
            engine.RunFrame(Math.Min(GetFrameTime(), MaxFrameSeconds));
            BeginDrawing();
            DrawFrame(engine);
            EndDrawing();
        }
    }

    private void ApplyWindowPreferences(WindowPreferences prefs)
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) != prefs.Borderless) ToggleBorderlessWindowed();
        // The fixed-step clock runs uncapped.
        SetTargetFPS(_fixedStep is null ? prefs.FrameCap : 0);
        if (prefs.VSync != _vsync)
        {
            _vsync = prefs.VSync;
            if (_vsync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// A failure in the 3D pass is caught here, so the interface is still drawn and the player can
    /// still reach the menus. The read-out comes last, to lie on top of both.
    /// </summary>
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

    /// <summary>
    /// Runs before each engine step, because a scene switch can bring another physics world that
    /// has not been told of the F3 setting. Scenes without a physics world are skipped.
    /// </summary>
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
        // Focus readings of no, no, yes, no send nothing for the first three and one pause for the
        // last; the next yes sends the resume.
        bool paused = !focused;
        if (paused == _paused) return;
        _paused = paused;
        engine.App.NotifyPaused(paused);
    }

    /// <summary>
    /// Prefers the folder beside the executable, then climbs towards the drive root.
    /// </summary>
    private static string FindAssets()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            // Asks for a fonts folder inside, so that an unrelated folder named assets higher up
            // is not taken.
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        // Nothing was found: the path beside the executable is returned although it does not
        // exist, and the callers receive it unchecked.
        return beside;
    }

    /// <summary>
    /// The interface and the renderer release GPU resources, which needs the window's GL context,
    /// so CloseWindow comes after them. The engine goes last because the renderer was built on it.
    /// </summary>
    public void Dispose()
    {
        if (_audioReady) AudioOutput.Shutdown();
        if (_interfaceReady) InterfaceRenderer.Shutdown();
        _renderer?.Dispose();
        if (_windowOpen) CloseWindow();
        _engine?.Dispose();
    }
}
