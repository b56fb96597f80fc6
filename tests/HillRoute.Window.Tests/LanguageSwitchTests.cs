using HillRoute.Game;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

namespace HillRoute.Window.Tests;

/// <summary>
/// A change of language while the game runs reaches every text: each panel, prompt and page of both scenes, shown
/// after switching from English, reads as it does in a game started in the new language (no text left in English).
/// </summary>
public class LanguageSwitchTests
{
    [Theory]
    [InlineData("de")]
    [InlineData("pt-BR")]
    public void AfterASwitchNoShownTextStaysInTheOldLanguage(string code)
    {
        var english = Record("en", null);
        var fresh = Record(code, null);
        var switched = Record("en", code);
        var stale = new List<string>();
        foreach (var (state, texts) in switched)
        {
            if (!english.TryGetValue(state, out var en) || !fresh.TryGetValue(state, out var other)) continue;
            foreach (var (path, text) in texts)
                if (en.TryGetValue(path, out var was) && text == was && other.TryGetValue(path, out var now) && now != was)
                    stale.Add($"{state}: {path} shows \"{text}\", not \"{now}\"");
        }
        Assert.True(english.Count > 20, $"only {english.Count} states were walked");
        Assert.True(stale.Count == 0, $"{stale.Count} texts kept English after the switch:\n" + string.Join("\n", stale.Take(60)));
    }

    /// <summary>The shown texts of every state, by the path of their object, in a run that starts in
    /// <paramref name="start"/> and, once each scene is up, switches to <paramref name="switchTo"/>.</summary>
    private static Dictionary<string, Dictionary<string, string>> Record(string start, string? switchTo)
    {
        var states = new Dictionary<string, Dictionary<string, string>>();
        using var host = new HeadlessHost(new EngineOptions { RandomSeed = 11, Values = { [LanguageChoice.SystemLanguageOption] = start } });
        new HillRouteGame().Register(host.Engine);
        var texts = Texts.Of(host.Engine);
        foreach (var (scene, name) in new[] { (0, "home"), (1, "play") })
        {
            texts.SetLanguage(start);
            host.Engine.Settings.SetInt(StoredKeys.Consent, scene == 0 ? 0 : 1);
            host.LoadScene(scene);
            host.RunFrames(30);
            if (switchTo != null) texts.SetLanguage(switchTo);
            host.RunFrames(2);
            MenuStates.Walk(host, name, state => states[state] = Shown(host.Engine));
        }
        return states;
    }

    private static Dictionary<string, string> Shown(Engine engine)
    {
        var system = InterfaceSystem.Of(engine)!;
        system.UpdateLayout();
        var shown = new Dictionary<string, string>();
        foreach (var e in system.DrawList)
            if (e is UIText { Text.Length: > 0 } t && t.ShownRect is not null)
                shown[PathOf(t.SceneObject)] = t.Text;
        return shown;
    }

    private static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            int index = t.Parent is { } parent ? IndexIn(parent, t) : 0;
            parts.Add($"{t.SceneObject.Name}#{index}");
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static int IndexIn(Transform parent, Transform child)
    {
        for (int i = 0; i < parent.Children.Count; i++)
            if (ReferenceEquals(parent.Children[i], child)) return i;
        return -1;
    }
}
