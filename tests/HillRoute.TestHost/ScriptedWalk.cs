using System.Globalization;
using System.Numerics;
using Raylib_cs;
using HillRoute.Desktop;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace HillRoute.TestHost;

/// <summary>
/// A scripted walk through the game for the window tests (hidden option <c>--script FILE</c>). The file
/// holds one step a line; blank lines and lines starting with '#' are skipped:
/// <list type="bullet">
/// <item><c>click NAME</c>: waits until the element is shown and has stopped moving, then clicks its centre
/// through raylib's input path. Fails when another element covers that point.</item>
/// <item><c>key KEY</c>: presses and releases a key, with optional modifiers (<c>Shift+Tab</c>).</item>
/// <item><c>down KEY</c>, <c>up KEY</c>: holds a key down until its <c>up</c> step (driving by keyboard).</item>
/// <item><c>wait FRAMES</c>; <c>waitfor NAME [FRAMES]</c>: waits until the element is shown and still.</item>
/// <item><c>shot PATH</c>: saves the frame as it is drawn.</item>
/// <item><c>expect shown|hidden|focus NAME</c>, <c>expect text NAME TEXT</c>, <c>expect sprite NAME TEXTURE</c>:
/// checks (focus: the shown keyboard focus; sprite: the name of the image's texture); a failed check ends the walk.</item>
/// <item><c>expect quit</c>, the last step: the game must quit on its own within a few frames.</item>
/// </list>
/// NAME is an object name, or the end of its path ("Settings/BackBtn"); the first match that is shown is
/// used. Web addresses are printed, not opened. The game quits after the last step; a failed step prints
/// why, saves the frame beside the script (NAME.failed.png) and the game exits with <see cref="FailedExitCode"/>.
/// </summary>
internal sealed class ScriptedWalk
{
    public const int FailedExitCode = 3;
    private const int DefaultWaitLimit = 900;
    private const int MaxFrames = 100_000;
    private const int QuitWait = 120;

    private enum Op { Click, Key, KeyDown, KeyUp, Wait, WaitFor, Shot, ExpectShown, ExpectHidden, ExpectFocus, ExpectText, ExpectSprite, ExpectQuit }

    private sealed record Step(int Line, Op Op, string Arg, int Frames = 0, KeyboardKey Key = KeyboardKey.Null,
        KeyboardKey[]? Modifiers = null, string Text = "");

    private static readonly System.Text.RegularExpressions.Regex s_textStep = new(@"^\S+\s+\S+\s+\S+\s+(.*)$");

    private readonly List<Step> _steps;
    private readonly string _source;
    private readonly string _failureShot;
    private Engine? _engine;
    private bool _failureShotTaken;
    private int _index;
    private int _phase;      // progress inside the current step
    private int _waited;     // frames spent on the current step
    private Vector2? _lastCentre;
    private Vector2 _at;
    private string? _shotPath;

    private ScriptedWalk(string path, List<Step> steps)
    {
        _source = Path.GetFileName(path);
        _failureShot = Path.ChangeExtension(Path.GetFullPath(path), ".failed.png");
        _steps = steps;
    }

    public bool Finished => _index >= _steps.Count;
    public string? Failure { get; private set; }

    /// <summary>Reads and checks a script; every bad line is reported with its number.</summary>
    public static ScriptedWalk? Load(string path, List<string> problems)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add($"--script {path}: cannot be read ({e.Message}).");
            return null;
        }
        var steps = new List<Step>();
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var step = Parse(i + 1, line, out var problem);
            if (step is null) problems.Add($"--script {path}, line {i + 1}: {problem} (\"{line}\")");
            else steps.Add(step);
        }
        if (steps.Count == 0 && problems.Count == 0) problems.Add($"--script {path}: no steps.");
        for (int i = 0; i < steps.Count - 1; i++)
            if (steps[i].Op == Op.ExpectQuit) problems.Add($"--script {path}, line {steps[i].Line}: expect quit must be the last step");
        return problems.Count == 0 ? new ScriptedWalk(path, steps) : null;
    }

    private static Step? Parse(int n, string line, out string problem)
    {
        problem = "";
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string verb = parts[0].ToLowerInvariant();
        switch (verb)
        {
            case "click" when parts.Length == 2:
                return new Step(n, Op.Click, parts[1]);
            case "key" when parts.Length == 2:
                if (!ParseKey(parts[1], out var key, out var mods)) { problem = $"unknown key {parts[1]}"; return null; }
                return new Step(n, Op.Key, parts[1], Key: key, Modifiers: mods);
            case "down" or "up" when parts.Length == 2:
                if (!ParseKey(parts[1], out var held, out var heldMods) || heldMods.Length > 0) { problem = $"unknown key {parts[1]}"; return null; }
                return new Step(n, verb == "down" ? Op.KeyDown : Op.KeyUp, parts[1], Key: held, Modifiers: []);
            case "wait" when parts.Length == 2:
                if (!ParseFrames(parts[1], out int frames)) { problem = $"frames must be a whole number from 1 to {MaxFrames}"; return null; }
                return new Step(n, Op.Wait, parts[1], frames);
            case "waitfor" when parts.Length is 2 or 3:
            {
                int limit = DefaultWaitLimit;
                if (parts.Length == 3 && !ParseFrames(parts[2], out limit)) { problem = $"frames must be a whole number from 1 to {MaxFrames}"; return null; }
                return new Step(n, Op.WaitFor, parts[1], limit);
            }
            case "shot" when parts.Length == 2:
                if (!parts[1].EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { problem = "a shot is saved as a .png file"; return null; }
                return new Step(n, Op.Shot, parts[1]);
            case "expect" when parts.Length == 2 && parts[1].Equals("quit", StringComparison.OrdinalIgnoreCase):
                return new Step(n, Op.ExpectQuit, "quit", QuitWait);
            case "expect" when parts.Length >= 3:
                switch (parts[1].ToLowerInvariant())
                {
                    case "shown" when parts.Length == 3: return new Step(n, Op.ExpectShown, parts[2]);
                    case "hidden" when parts.Length == 3: return new Step(n, Op.ExpectHidden, parts[2]);
                    case "focus" when parts.Length == 3: return new Step(n, Op.ExpectFocus, parts[2]);
                    case "sprite" when parts.Length == 4: return new Step(n, Op.ExpectSprite, parts[2], Text: parts[3]);
                    case "text" when parts.Length >= 4:
                        // The text is the rest of the line after the name, as written.
                        return new Step(n, Op.ExpectText, parts[2], Text: s_textStep.Match(line).Groups[1].Value);
                }
                problem = "expect takes quit, shown NAME, hidden NAME, focus NAME, sprite NAME TEXTURE or text NAME TEXT";
                return null;
            case "click" or "key" or "down" or "up" or "wait" or "waitfor" or "shot" or "expect":
                problem = $"wrong number of arguments for {verb}";
                return null;
            default:
                problem = $"unknown step {parts[0]}";
                return null;
        }
    }

    private static bool ParseFrames(string s, out int frames) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames >= 1 && frames <= MaxFrames;

    private static bool ParseKey(string s, out KeyboardKey key, out KeyboardKey[] modifiers)
    {
        key = KeyboardKey.Null;
        var names = s.Split('+');
        var mods = new List<KeyboardKey>();
        for (int i = 0; i < names.Length - 1; i++)
        {
            var m = names[i].ToLowerInvariant() switch
            {
                "shift" => KeyboardKey.LeftShift,
                "ctrl" or "control" => KeyboardKey.LeftControl,
                "alt" => KeyboardKey.LeftAlt,
                _ => KeyboardKey.Null,
            };
            if (m == KeyboardKey.Null) { modifiers = []; return false; }
            mods.Add(m);
        }
        modifiers = mods.ToArray();
        string name = names[^1].ToLowerInvariant() switch
        {
            "esc" => nameof(KeyboardKey.Escape),
            "return" => nameof(KeyboardKey.Enter),
            var other => other,
        };
        if (name.Length == 0 || char.IsAsciiDigit(name[0]) && name.Length > 1) return false;
        // Single digits are the number row; any other name must be one of raylib's key names.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = KeyboardKey.Zero + (name[0] - '0'); return true; }
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && key != KeyboardKey.Null;
    }

    // ------------------------------------------------------------------ running

    /// <summary>Prints web addresses instead of opening a browser.</summary>
    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.App.UrlOpener = new PrintingUrlOpener();
    }

    /// <summary>Runs the current step before the frame's input is read; may queue raylib input events.</summary>
    public void BeforeFrame(Engine engine)
    {
        if (Finished || Failure != null) return;
        var step = _steps[_index];
        _waited++;
        switch (step.Op)
        {
            case Op.Wait:
                if (_waited >= step.Frames) Next();
                break;
            case Op.WaitFor:
                if (Still(engine, step.Arg) is not null) Next();
                else if (_waited >= step.Frames) Fail(step, $"{step.Arg} was not shown within {step.Frames} frames");
                break;
            case Op.Click:
                Click(engine, step);
                break;
            case Op.Key:
                if (_phase == 0)
                {
                    foreach (var m in step.Modifiers!) Play(2, (int)m, 0);
                    Play(2, (int)step.Key, 0);
                    _phase = 1;
                }
                else
                {
                    Play(1, (int)step.Key, 0);
                    foreach (var m in step.Modifiers!) Play(1, (int)m, 0);
                    Say(step, $"key {step.Arg}");
                    Next();
                }
                break;
            case Op.KeyDown or Op.KeyUp:
                Play(step.Op == Op.KeyDown ? 2u : 1u, (int)step.Key, 0);
                Say(step, $"{(step.Op == Op.KeyDown ? "down" : "up")} {step.Arg}");
                Next();
                break;
            case Op.Shot:
                _shotPath = step.Arg;
                break;
            case Op.ExpectShown:
                if (Shown(engine, step.Arg) is not null) Next();
                else Fail(step, $"{step.Arg} is not shown");
                break;
            case Op.ExpectHidden:
                if (Shown(engine, step.Arg) is { } shown) Fail(step, $"{step.Arg} is shown at {Describe(shown.Centre)}");
                else Next();
                break;
            case Op.ExpectFocus:
            {
                var ui = InterfaceSystem.Of(engine);
                var focused = ui?.Focused;
                if (focused != null && ui!.ShowFocus && Matches(focused.SceneObject, step.Arg)) Next();
                else Fail(step, $"the focus is on {(focused is null ? "nothing" : PathOf(focused.SceneObject))}{(ui is { ShowFocus: false } && focused != null ? " (not shown)" : "")}, not {step.Arg}");
                break;
            }
            case Op.ExpectQuit:
                // Passes when the game quits on its own (see EndedWell); the walk never quits it here.
                if (_waited >= step.Frames) Fail(step, $"the game did not quit within {step.Frames} frames");
                return;
            case Op.ExpectSprite:
            {
                var image = Shown(engine, step.Arg)?.Object.GetComponent<UIImage>();
                string? texture = image?.Sprite?.Texture.Name;
                if (image is null) Fail(step, $"{step.Arg} is not a shown image");
                else if (texture == step.Text) Next();
                else Fail(step, $"{step.Arg} shows {texture ?? "no sprite"}, not {step.Text}");
                break;
            }
            case Op.ExpectText:
            {
                var text = Shown(engine, step.Arg)?.Object.GetComponent<UIText>();
                if (text is null) Fail(step, $"{step.Arg} is not a shown text");
                else if (text.Text == step.Text) Next();
                else Fail(step, $"{step.Arg} reads \"{text.Text}\", not \"{step.Text}\"");
                break;
            }
        }
        if (Finished && Failure is null) engine.App.Quit();
    }

    /// <summary>Whether the walk ran to its end without a failed step; says where it stopped when the game
    /// quit (or was closed) before its last step.</summary>
    public bool EndedWell()
    {
        if (Failure is null && !Finished && _steps[_index].Op == Op.ExpectQuit && _index == _steps.Count - 1) Next();
        if (Failure is null && !Finished)
            Fail(_steps[_index], "the game quit before this step was done");
        return Failure is null;
    }

    /// <summary>Saves the frame for a shot step (call after drawing, before the frame ends).</summary>
    public void AfterDraw(Engine engine)
    {
        if (Failure != null && !_failureShotTaken)
        {
            // What the screen showed when the walk failed, beside the script.
            _failureShotTaken = true;
            Screenshots.Save(_failureShot, engine.Log);
            return;
        }
        if (_shotPath is null) return;
        var step = _steps[_index];
        var path = _shotPath;
        _shotPath = null;
        if (!Screenshots.Save(path, engine.Log)) { Fail(step, $"the shot {path} could not be written"); return; }
        Say(step, $"shot {path}");
        Next();
        if (Finished) engine.App.Quit();
    }

    private void Click(Engine engine, Step step)
    {
        switch (_phase)
        {
            case 0:
                if (Still(engine, step.Arg) is not { } target)
                {
                    if (_waited >= DefaultWaitLimit) Fail(step, $"{step.Arg} was not shown (and still) within {DefaultWaitLimit} frames");
                    return;
                }
                var ui = InterfaceSystem.Of(engine)!;
                var hit = ui.HitTest(target.Centre, out bool blocked);
                if (hit is null || !IsWithin(hit.SceneObject, target.Object))
                {
                    Fail(step, $"{step.Arg} at {Describe(target.Centre)} is covered by {(hit != null ? PathOf(hit.SceneObject) : blocked ? "a modal panel" : "nothing that takes the pointer")}");
                    return;
                }
                _at = target.Centre;
                Play(7, (int)_at.X, (int)_at.Y);
                Play(6, (int)MouseButton.Left, 0);
                _phase = 1;
                break;
            default:
                Play(7, (int)_at.X, (int)_at.Y);
                Play(5, (int)MouseButton.Left, 0);
                Say(step, $"click {step.Arg} at {Describe(_at)}");
                Next();
                break;
        }
    }

    private readonly record struct Target(SceneObject Object, Vector2 Centre);

    /// <summary>The first match of <paramref name="name"/> that the interface shows now.</summary>
    private static Target? Shown(Engine engine, string name)
    {
        var locator = engine.GetService<IInterfaceLocator>();
        if (locator is null) return null;
        var all = engine.ActiveScene.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.ActiveInHierarchy || o.DestroyRequested || !Matches(o, name)) continue;
            if (locator.ScreenCentre(o) is { } c) return new Target(o, c);
        }
        return null;
    }

    /// <summary>The shown match whose centre is where it was the frame before (no tween moving it).</summary>
    private Target? Still(Engine engine, string name)
    {
        var t = Shown(engine, name);
        var last = _lastCentre;
        _lastCentre = t?.Centre;
        if (t is not { } target || last is not { } before) return null;
        return Vector2.DistanceSquared(before, target.Centre) < 0.01f ? target : null;
    }

    private static readonly Dictionary<string, string[]> s_paths = new();

    private static bool Matches(SceneObject o, string name)
    {
        // Split once per name: waits look the name up every frame.
        if (!s_paths.TryGetValue(name, out var parts)) s_paths[name] = parts = name.Split('/');
        var t = o.Transform;
        if (o.Name != parts[^1]) return false;
        // Earlier parts must be ancestors in order (not necessarily direct parents).
        int k = parts.Length - 2;
        for (var p = t.Parent; p != null && k >= 0; p = p.Parent)
            if (p.SceneObject.Name == parts[k]) k--;
        return k < 0;
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Describe(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0},{p.Y:0}");

    private void Next()
    {
        _index++;
        _phase = 0;
        _waited = 0;
        _lastCentre = null;
    }

    private void Fail(Step step, string why)
    {
        Failure = $"{_source}, line {step.Line}: {why}";
        Console.Error.WriteLine("script failed: " + Failure);
        _engine?.App.Quit();
    }

    private void Say(Step step, string what) => Console.WriteLine($"script: line {step.Line}: {what}");

    private static unsafe void Play(uint type, int p0, int p1)
    {
        // Types: 1 key up, 2 key down, 5 mouse button up, 6 mouse button down, 7 mouse position.
        var e = new AutomationEvent { Frame = 0, Type = type };
        e.Params[0] = p0;
        e.Params[1] = p1;
        PlayAutomationEvent(e);
    }

    private sealed class PrintingUrlOpener : IUrlOpener
    {
        public void Open(Uri address) => Console.WriteLine("script: open " + address.AbsoluteUri);
    }
}
