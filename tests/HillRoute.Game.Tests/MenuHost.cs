using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.Vehicles;
using HillRoute.Game.Content;
using HillRoute.Platform.Ads;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests;

/// <summary>
/// A headless run with the real home scene at 0 and a small play scene at 1 (the real play-scene menus
/// around a mission and vehicle stand-in). Videos last 0.1 s so a watched video finishes in a few frames.
/// </summary>
internal sealed class MenuHost : IDisposable
{
    public MenuHost(string ads = "primary", Action<StoredSettings>? stored = null, bool start = true, string? settingsPath = null)
    {
        var options = new EngineOptions { Version = "1.2.3", SettingsPath = settingsPath };
        options.Values["ads"] = ads;
        Host = new HeadlessHost(options);
        Engine.Scenes.Register(GameScenes.Home, new HomeScene());
        Engine.Scenes.Register(GameScenes.Play, PlaySceneMenus.Around(new PlayContent()));
        Engine.Scenes.SceneActivated += s => Activations.Add(s.BuildIndex);
        AdServices.Of(Engine).VideoSeconds = 0.1f;
        stored?.Invoke(Engine.Settings);
        if (start) Start();
    }

    public HeadlessHost Host { get; }

    /// <summary>Loads the home scene and lets its first animations play out.</summary>
    public void Start()
    {
        Host.LoadScene(GameScenes.Home);
        Host.RunFrames(24);
    }
    public Engine Engine => Host.Engine;
    public StoredSettings Settings => Engine.Settings;
    public GameManager Menu => GameManager.instance ?? throw new InvalidOperationException("no menu controller");
    public AdServices Ads => AdServices.Of(Engine);
    /// <summary>Scene numbers in the order they became active (the first start included).</summary>
    public List<int> Activations { get; } = new();
    public int PlayLoads => Activations.Count(n => n == GameScenes.Play);
    public int ActiveScene => Engine.ActiveScene.BuildIndex;

    /// <summary>Answers the consent prompt so it no longer covers the menus.</summary>
    public static void Answered(StoredSettings s) => s.SetInt("myconcent", 1);

    /// <summary>Clicks a shown button, then lets the panel animations (and a 0.1 s video) play out.</summary>
    public void Click(string button)
    {
        Host.ClickButton(button);
        Host.RunFrames(24);
    }

    /// <summary>Answers the consent prompt with its button, as the player does.</summary>
    public void AnswerConsent(GDPRConsent answer)
    {
        Click(answer == GDPRConsent.Deny ? "ConsentDenyBtn" : "ConsentAcceptBtn");
        Assert.False(Shown("ConsentPrompt"));
    }

    public SceneObject Object(string name) =>
        Engine.ActiveScene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    /// <summary>Runs until the play scene became active, or a few seconds.</summary>
    public bool RunUntilPlay() => Host.RunUntil(() => ActiveScene == GameScenes.Play, 600);

    public void LoadPlay()
    {
        Host.LoadScene(GameScenes.Play);
    }

    public bool Logged(string fragment) => Engine.Log.Contains(fragment);

    public void Dispose() => Host.Dispose();

    /// <summary>What the play scene needs around its menus: a camera with music, and the mission and
    /// vehicle controllers the menus reach.</summary>
    private sealed class PlayContent : SceneDefinition
    {
        public override string Name => "Play";

        public override IEnumerable<float> Build(Scene scene)
        {
            var cam = scene.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioSource>(a => { a.Clip = GeneratedClips.Click; a.Loop = true; });
            var sound = scene.CreateObject("VehicleSound");
            scene.CreateObject("VehicleManager").AddComponent<VehicleManager>(v => v.VehicleSounds = [sound]);
            scene.CreateObject("MissionManager").AddComponent<MissionManager>(m =>
            {
                m.AudioSounds = cam.AddComponent<AudioSource>();
            });
            yield return 1f;
        }
    }
}
