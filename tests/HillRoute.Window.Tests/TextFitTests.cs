/*
 * Lays out the game's real scenes in a headless host and collects every text that does not fit,
 * for each language, text size and window size. The main test loads the home scene and then the
 * play scene per language, and MenuStates.Walk calls Check at each state it reaches. Check repeats
 * the audit for each size combination and adds to the static counters that the test reports at the
 * end. Two further tests guard the ground this stands on: that the fonts hold the needed
 * characters, and that LayoutAudit finds planted faults. Font metrics must be loaded before
 * anything is measured.
 */
using System.Numerics;
using HillRoute.Desktop.Interface;
using HillRoute.Game;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

namespace HillRoute.Window.Tests;

/// <summary>
/// Every panel, prompt and page of the home and play scenes and the driving display, in every language at 100 % and
/// 150 % text size in an 800×600 and a 1920×1080 window: no text cut off, spilling out of its box or over another
/// (<see cref="LayoutAudit"/>, measured with the window's fonts, laid out headless by the interface itself).
/// </summary>
public class TextFitTests
{
    private static readonly float[] s_textSizes = [1f, 1.5f];
    private static readonly Vector2[] s_windows = [new(800, 600), new(1920, 1080)];
    /// <summary>
    /// Added up by Check alone; the fixture test calls LayoutAudit directly and leaves them
    /// untouched.
    /// </summary>
    private static int s_measured, s_states;

    [Fact]
    public void NoTextOverflowsInAnyLanguageTextSizeOrWindow()
    {
        // Given before LoadMetrics, so the characters of the text tables are known when the fonts
        // are read.
        UIFonts.UseTextCharacters(() => TextTables.Default.Characters());
        Assert.True(UIFonts.LoadMetrics(Assets()), "the interface fonts are missing");
        // A set drops identical fault lines, and ordinal sorting keeps the report in the same
        // order on every machine.
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        {
            // The fixed seed and system language keep the run independent of chance and of the
            // machine's own language.
            using var host = new HeadlessHost(new EngineOptions { RandomSeed = 7, Values = { [LanguageChoice.SystemLanguageOption] = "en" } });
            new HillRouteGame().Register(host.Engine);
            var settings = host.Engine.Settings;
            settings.SetInt(StoredKeys.LevelNumber, 0);
            foreach (var code in TextTables.Codes)
            {
                // Set before the scenes load, so they are built in this language.
                Texts.Of(host.Engine).SetLanguage(code);
                // Reset for every language, because the play pass below leaves it at 1 and later
                // home passes would start from a different state than the first.
                settings.SetInt(StoredKeys.Consent, 0);
                host.LoadScene(0);
                // Gives the loaded scene frames to build and settle before the walk begins.
                host.RunFrames(30);
                MenuStates.Walk(host, "home", state => Check(host, state, code, faults));
                settings.SetInt(StoredKeys.Consent, 1);
                host.LoadScene(1);
                host.RunFrames(30);
                MenuStates.Walk(host, "play", state => Check(host, state, code, faults));
            }
        }
        Console.WriteLine($"text fit: {s_states} states, {s_measured} texts measured, {faults.Count} faults");
        // Without this floor, a walk that reached nothing would report no faults and pass.
        Assert.True(s_measured > 1000, $"only {s_measured} texts were measured in {s_states} states");
        Assert.True(faults.Count == 0, $"{faults.Count} texts do not fit:\n" + string.Join("\n", faults.Take(80)));
    }

    [Fact]
    public void TheFontsHoldEveryCharacterOfEveryLanguage()
    {
        UIFonts.UseTextCharacters(() => TextTables.Default.Characters());
        Assert.True(UIFonts.LoadMetrics(Assets()), "the interface fonts are missing");
        var loaded = UIFonts.LoadedCodepoints.ToHashSet();
        // Codes below 32 are control characters such as the line feed, which need no glyph.
        var used = TextTables.Default.Characters().Where(c => c >= 32).ToList();
        Assert.All(used, c => Assert.Contains(c, loaded));
        // Being loaded is not enough: a used character must also be absent from the missing
        // glyphs. Intersect ignores missing ones that no text uses.
        Assert.Empty(UIFonts.MissingGlyphs.Intersect(used).Select(c => $"U+{c:X4}"));
    }

    /// <summary>The check itself: each kind of fault in a small scene is found and named, and what fits is not.</summary>
    [Fact]
    public void TheCheckFindsClippedSpilledAndOverlappingTexts()
    {
        Assert.True(UIFonts.LoadMetrics(Assets()), "the interface fonts are missing");
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, new Fixture());
        host.LoadScene(0);
        var faults = new List<string>();
        // One for each Text call in the fixture; the button's empty label is not counted.
        Assert.Equal(9, LayoutAudit.Check(host.Engine, "fixture", faults));
        Assert.Contains(faults, f => f.Contains("Clipped") && f.Contains("in a box of 200 x 40"));
        Assert.Contains(faults, f => f.Contains("Broken") && f.Contains("breaks a word"));
        Assert.Contains(faults, f => f.Contains("OffScreen") && f.Contains("off the screen"));
        Assert.Contains(faults, f => f.Contains("Spilled") && f.Contains("spills out of Canvas/Card"));
        Assert.Contains(faults, f => f.Contains("OverA") && f.Contains("OverB") && f.Contains("overlap"));
        Assert.Contains(faults, f => f.Contains("OnButton") && f.Contains("overlaps the button"));
        Assert.DoesNotContain(faults, f => f.Contains("Fits") || f.Contains("Shrunk"));
        // Nine texts give six faults: two fit, and OverA and OverB share one. The exact count also
        // catches a fault reported twice.
        Assert.True(faults.Count == 6, string.Join("\n", faults));
    }

    /// <summary>
    /// One planted fault per named text, next to two that must pass. Names matter, since the test
    /// looks for them in the fault lines.
    /// </summary>
    private sealed class Fixture : SceneDefinition
    {
        public override string Name => "fixture";

        public override IEnumerable<float> Build(Scene scene)
        {
            var canvas = UI.Canvas(scene, "Canvas");
            UI.Text(canvas, "Fits", "PLAY", 28).Place(Anchor.TopLeft, 20, 20, 200, 40);
            UI.Text(canvas, "Shrunk", "A LONG LABEL THAT SHRINKS", 28).Place(Anchor.TopLeft, 20, 80, 200, 40).NoWrap().Shrink();
            // Same box size and NoWrap as Shrunk, but without Shrink, so the text has no way to
            // fit its 200 units.
            UI.Text(canvas, "Clipped", "A LONG LABEL THAT CANNOT FIT AT ALL", 28).Place(Anchor.TopLeft, 20, 140, 200, 40).NoWrap();
            // The box is tall enough for several lines, so only the width is at fault: a single
            // word with no space to break at.
            UI.Text(canvas, "Broken", "UNBREAKABLEWORDINHERE", 28).Place(Anchor.TopLeft, 20, 200, 200, 200);
            UI.Text(canvas, "OffScreen", "EDGE", 28).Place(Anchor.TopLeft, 1250, 20, 200, 40).Align(TextAlign.Left);
            var card = UI.Card(canvas, "Card", 300, 100).Place(Anchor.TopLeft, 400, 400, 300, 100);
            // Starts 280 into a card 300 wide, leaving 20 units; left alignment puts the word at
            // that edge instead of further along its box.
            UI.Text(card, "Spilled", "OUT", 28).Place(Anchor.TopLeft, 280, 30, 100, 40).Align(TextAlign.Left);
            UI.Text(canvas, "OverA", "FIRST", 28).Place(Anchor.TopLeft, 800, 20, 200, 40);
            // Covers 820 to 1020 by 30 to 70, so it shares 820 to 1000 by 30 to 60 with OverA.
            UI.Text(canvas, "OverB", "SECOND", 28).Place(Anchor.TopLeft, 820, 30, 200, 40);
            UI.Button(canvas, "Button", "", null).Place(Anchor.TopLeft, 800, 200, 200, 60);
            // A child of the canvas and not of the button, so it counts as a foreign text over it;
            // the boxes share x 800 to 900.
            UI.Text(canvas, "OnButton", "LABEL", 28).Place(Anchor.TopLeft, 700, 210, 200, 40);
            yield return 1f;
        }
    }

    /// <summary>
    /// Audits one state in all four pairs of text size and window, so each text is counted four
    /// times.
    /// </summary>
    private static void Check(HeadlessHost host, string state, string code, ISet<string> faults)
    {
        s_states++;
        var system = InterfaceSystem.Of(host.Engine)!;
        // Saved and put back at the end, because the walk goes on with this same host and its next
        // step should find the sizes it had.
        float size = system.TextScale;
        var window = host.Engine.Input.WindowSize;
        foreach (var textSize in s_textSizes)
            foreach (var w in s_windows)
            {
                system.TextScale = textSize;
                host.Engine.Input.WindowSize = w;
                // The new sizes only show in the layout once frames have run, so measuring
                // straight away would read the old one.
                host.RunFrames(2);
                // The label begins like "en 150 % 800x600", so a fault line tells which
                // combination to reproduce.
                s_measured += LayoutAudit.Check(host.Engine, $"{code} {textSize * 100:0} % {w.X}x{w.Y} {state}", faults);
            }
        system.TextScale = size;
        host.Engine.Input.WindowSize = window;
    }

    /// <summary>
    /// Climbs from the test binaries' folder towards the root. It looks for the font file itself,
    /// so an assets folder without the fonts is passed over.
    /// </summary>
    internal static string Assets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "fonts", "DejaVuSans.ttf"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/fonts above " + AppContext.BaseDirectory);
    }
}
