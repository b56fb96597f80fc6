using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Replays;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Scenes;

/// <summary>
/// The play scene's replay parts. <see cref="Begin"/>, first in the build: the scene's waits and delayed calls are
/// timed by its steps, the random source is seeded with the run's seed (the watched replay's, or a new one), and the
/// <see cref="RunRecorder"/> is the scene's first object. <see cref="Finish"/>, last: watching, the replay bar
/// (<see cref="ReplayWatch"/>) in place of the driving controls; playing, the ghost of the level's best run (unless
/// the "ghosts" option is off) and "RACE YOUR GHOST", "WATCH REPLAY" and "SAVE REPLAY" beside the complete and
/// failed cards.
/// </summary>
public static class PlaySceneReplays
{
    public static RunRecorder Begin(Scene scene)
    {
        var engine = scene.Engine;
        scene.StepTimedCalls = true;
        var watching = ReplaySession.Of(engine).Watching;
        int seed = watching?.Seed ?? engine.Random.Range(int.MinValue, int.MaxValue);
        engine.Random.Seed(seed);
        return scene.CreateObject("Run Replay").AddComponent<RunRecorder>(r =>
        {
            r.Seed = seed;
            r.Watching = watching;
            r.Recording = engine.Settings.GetInt(StoredKeys.FreeMode) != 1;
        });
    }

    public static void Finish(Scene scene, RunRecorder recorder, PlaySceneMenus menus, VehicleManager vehicles, FollowCamera follow, Camera camera)
    {
        if (recorder.Watching is { } replay)
        {
            // A replay changes no record.
            if (scene.FindComponent<RunRecords>(includeInactive: true) is { } records) records.OfferRecords = false;
            BuildWatchBar(scene, recorder, replay, menus, follow, camera);
            return;
        }
        using (LoadTimings.Begin("play: ghost"))
            AddGhost(scene, recorder, vehicles);
        AddAfterRunButtons(scene, menus);
    }

    private static void AddGhost(Scene scene, RunRecorder recorder, VehicleManager vehicles)
    {
        var engine = scene.Engine;
        var session = ReplaySession.Of(engine);
        bool forced = session.RaceGhostNext;
        session.RaceGhostNext = false;
        if (!recorder.Recording || !forced && !ReplaySession.GhostsOn(engine)) return;
        var like = new ReplayFile();
        like.TakeStoredValues(engine.Settings);
        if (session.Store.Best(like) is not { Playable: true } best || best.Path.Count == 0) return;
        int n = Math.Clamp(best.VehicleNumber, 0, vehicles.vehicles.Count - 1);
        if (n < 0) return;
        GhostCar.Build(scene, best.Path, best.Steps, GhostCar.MeshOf(n, vehicles.vehicles[n]));
    }

    private static void AddAfterRunButtons(Scene scene, PlaySceneMenus menus)
    {
        var engine = scene.Engine;
        var session = ReplaySession.Of(engine);
        Column(menus.CompleteContent, "CompleteReplay", session, engine, ghost: true);
        Column(menus.FailedContent, "FailedReplay", session, engine, ghost: false);
    }

    /// <summary>A column of buttons to the right of <paramref name="card"/>.</summary>
    private static void Column(UIPanel card, string name, ReplaySession session, Engine engine, bool ghost)
    {
        var column = UI.Group(card, name).Place(Anchor.Right, 20 + 230, 0, 230, ghost ? 212 : 138);
        column.Pivot = new System.Numerics.Vector2(1f, 0.5f);
        float y = 0f;
        if (ghost)
        {
            KeyedUI.Button(column, name + "GhostBtn", "replays.race_ghost", () =>
            {
                session.RaceGhostNext = true;
                if (MissionManager.instance is { } m) m.Reload();
            }).Place(Anchor.Top, 0, y, 230, 62).Primary();
            y += 74f;
        }
        var watch = KeyedUI.Button(column, name + "WatchBtn", "replays.watch_replay", () =>
        {
            if (session.LastRun is { } run && session.BeginWatch(run)) GameManager.instance?.LoadScene(GameScenes.Play);
        }).Place(Anchor.Top, 0, y, 230, 62);
        y += 74f;
        UIButton? save = null;
        save = KeyedUI.Button(column, name + "SaveBtn", "replays.save", () =>
        {
            if (session.LastRun is not { } run || session.LastRunSaved) return;
            bool saved = session.Store.Save(run, ReplayDates.UtcNow) is not null;
            session.LastRunSaved = saved;
            save?.Key(saved ? "replays.saved" : "replays.not_saved");
        }).Place(Anchor.Top, 0, y, 230, 62);
        column.SceneObject.AddComponent<AfterRunButtons>(t => { t.Save = save; t.Watch = watch; t.Session = session; });
    }

    private static void BuildWatchBar(Scene scene, RunRecorder recorder, ReplayFile replay, PlaySceneMenus menus, FollowCamera follow, Camera camera)
    {
        var canvas = UI.Canvas(scene, "ReplayCanvas", 50);
        // Above the bar: the top centre is the next-stop pointer's.
        var title = UI.Text(canvas, "ReplayTitle", "", UITheme.BodySize, MenuKit.Gold).Place(Anchor.Bottom, 0, -150, 900, 36).AsBold().Shadowed();
        var bar = UI.Card(canvas, "ReplayBar", 1160, 132).Place(Anchor.Bottom, 0, -14, 1160, 132);
        var scrub = UI.Slider(bar, "ReplayScrub", 0, 1, 0).Draggable().Place(Anchor.Top, -90, 22, 900, 22);
        var time = UI.Text(bar, "ReplayTime", "", UITheme.SmallSize + 2).Place(Anchor.TopRight, -20, 12, 190, 40).Align(TextAlign.Right);
        var state = UI.Text(canvas, "ReplayState", "", UITheme.TitleSize - 10, MenuKit.Gold).Place(Anchor.Top, 0, 150, 900, 70).AsBold().Shadowed();
        var watch = scene.CreateObject("Replay Watch").AddComponent<ReplayWatch>();
        float x = 20f, y = 62f;
        UIButton Add(string id, string label, float width, Action act)
        {
            var b = KeyedUI.Button(bar, id, label, act).Place(Anchor.TopLeft, x, y, width, 54);
            b.Navigable = false;
            x += width + 12f;
            return b;
        }
        var play = Add("ReplayPlayBtn", "replays.pause", 130, watch.TogglePause);
        Add("ReplaySlowerBtn", "replays.slower", 120, watch.Slower);
        var speed = UI.Text(bar, "ReplaySpeed", "1×", UITheme.BodySize).Place(Anchor.TopLeft, x, y, 70, 54).AsBold();
        x += 82f;
        Add("ReplayFasterBtn", "replays.faster", 120, watch.Faster);
        var cam = Add("ReplayCameraBtn", "replays.camera_chase", 250, watch.NextCamera);
        Add("ReplayRestartBtn", "pause.restart", 140, watch.Restart);
        Add("ReplayExitBtn", "home.exit", 120, watch.Exit).Primary();

        // The driving controls and the start hint are the player's, not the replay's.
        var hidden = new List<SceneObject>();
        if (menus.Manager.GamePanel.Length > PlayPanel.Driving && menus.Manager.GamePanel[PlayPanel.Driving] is { } hud)
        {
            foreach (var b in hud.GetComponentsInChildren<UIButton>(includeInactive: true)) hidden.Add(b.SceneObject);
            foreach (string name in (string[])["PlayControls", "StartHint"])
                if (hud.FindInChildren(name) is { } o) hidden.Add(o);
        }
        if (scene.FindIncludingInactive("TruckCanvas") is { } truck) hidden.Add(truck);
        watch.Recorder = recorder;
        watch.Replay = replay;
        watch.MainCamera = camera;
        watch.Follow = follow;
        watch.TitleText = title;
        watch.TimeText = time;
        watch.SpeedText = speed;
        watch.StateText = state;
        watch.PlayButton = play;
        watch.CameraButton = cam;
        watch.Scrub = scrub;
        watch.Hidden = hidden.ToArray();
    }
}

/// <summary>While the panel shows: "SAVE REPLAY" (or "SAVED") for the run just driven, and both buttons pressable only
/// when there is one (a failure's panel shows a moment before its recording ends).</summary>
public sealed class AfterRunButtons : Component
{
    public UIButton? Save, Watch;
    public ReplaySession? Session;

    protected override void OnFrame()
    {
        if (Session is not { } s) return;
        bool run = s.LastRun is not null;
        if (Save != null)
        {
            Save.Interactable = run && !s.LastRunSaved;
            // Saved shows as such; "not saved" stays until a save works.
            string key = s.LastRunSaved ? "replays.saved" : "replays.save";
            string? shown = Save.Label?.GetComponent<TextKey>()?.Key;
            if (shown != key && (s.LastRunSaved || shown == "replays.saved")) Save.Key(key);
        }
        if (Watch != null) Watch.Interactable = run;
    }
}
