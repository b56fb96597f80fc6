using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Frontend;

/// <summary>
/// A short line over everything about the stored progress: a save that failed (the progress is kept in memory
/// and saved when possible) until a save works again, then that it was saved; a quit that could not save;
/// and, once a run, that another copy of the game is running on the same progress. Built on a canvas of its
/// own in every scene as it becomes active (<see cref="Install"/>); reads the settings' write state each frame
/// and counts real time, so it shows while the game is paused.
/// </summary>
public sealed class SaveNotice : Component
{
    // Keys of the texts shown (Texts).
    public const string FailedKey = "notice.save_failed";
    public const string SavedKey = "notice.saved";
    public const string QuitUnsavedKey = "notice.quit_unsaved";
    public const string AnotherCopyKey = "notice.another_copy";
    public const float SavedSeconds = 3f, AnotherCopySeconds = 8f;

    public UIPanel? Card;
    public UIText? Message;
    private string? _shown;
    private float _left;

    /// <summary>The key of what is shown, or null while nothing is.</summary>
    public string? Shown => _shown;

    /// <summary>Builds the notice in every scene the engine activates from now on (once per engine).</summary>
    public static void Install(Engine engine)
    {
        if (engine.GetService<RunState>() != null) return;
        var state = new RunState();
        engine.AddService(state);
        engine.Settings.WriteStateChanged += () =>
        {
            if (!engine.Settings.LastWriteFailed) state.SavedAgain = true;
        };
        engine.Scenes.SceneActivated += Build;
    }

    /// <summary>What outlives a scene: a save that worked again not yet told, and whether the other copy was told.</summary>
    private sealed class RunState
    {
        public bool SavedAgain;
        public bool AnotherCopyTold;
    }

    private static void Build(Scene scene)
    {
        var canvas = UI.Canvas(scene, "SaveNotice", Canvas.OverlayLayer + 50);
        // Below the top row of the driving display and the menus, clear of the driving buttons.
        var card = UI.Card(canvas, "NoticeCard", 700, 40).Place(Anchor.Top, 0, 178, 700, 40).Raycast(false);
        var text = UI.Text(card, "NoticeText", "", UITheme.SmallSize).Raycast(false);
        var notice = canvas.SceneObject.AddComponent<SaveNotice>();
        notice.Card = card;
        notice.Message = text;
        card.SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        var settings = Engine.Settings;
        var state = Engine.GetService<RunState>();
        if (_left > 0) _left -= Time.UnscaledDeltaTime;
        if (settings.LastWriteFailed)
        {
            Show(Engine.App.QuitRequested ? QuitUnsavedKey : FailedKey, float.PositiveInfinity);
            if (state != null) state.SavedAgain = false;
        }
        else if (state is { SavedAgain: true })
        {
            state.SavedAgain = false;
            Show(SavedKey, SavedSeconds);
        }
        else if (settings.AnotherProcessRunning && state is { AnotherCopyTold: false })
        {
            state.AnotherCopyTold = true;
            Show(AnotherCopyKey, AnotherCopySeconds);
        }
        else if (_shown is FailedKey or QuitUnsavedKey || (_shown != null && _left <= 0))
        {
            Show(null, 0);
        }
    }

    private void Show(string? key, float seconds)
    {
        if (key != _shown)
        {
            _shown = key;
            if (Message != null && key != null) Message.Key(key);
            Card?.SceneObject.SetActive(key != null);
        }
        if (key != null) _left = seconds;
    }
}
