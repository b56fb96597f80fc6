using HillRoute.Game.Frontend;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;

namespace HillRoute.Window.Tests;

/// <summary>Every state of a scene's menus a player can see, shown one after another in a headless run of the game.</summary>
internal static class MenuStates
{
    /// <summary>The scene as it starts, each of its panels alone, each prompt over the first panel, each page.</summary>
    public static void Walk(HeadlessHost host, string sceneName, Action<string> visit)
    {
        var scene = host.Engine.ActiveScene;
        visit($"{sceneName} at start");
        var manager = GameManager.instance;
        if (manager is null) throw new InvalidOperationException($"{sceneName}: no game manager");
        var panels = manager.GamePanel;
        var prompts = manager.PromptPanel;
        for (int p = 0; p < panels.Length; p++)
        {
            if (panels[p] is null) continue;
            manager.SetPanel(p);
            HidePrompts(prompts);
            host.RunFrames(40);
            visit($"{sceneName} panel {p} {panels[p]!.Name}");
        }
        manager.SetPanel(0);
        for (int q = 0; q < prompts.Length; q++)
        {
            if (prompts[q] is not { } prompt) continue;
            HidePrompts(prompts);
            prompt.SetActive(true);
            host.RunFrames(40);
            visit($"{sceneName} prompt {q} {prompt.Name}");
        }
        HidePrompts(prompts);
        var listed = new HashSet<SceneObject>(panels.Concat(prompts).OfType<SceneObject>());
        foreach (var page in scene.FindComponents<UIPanel>(includeInactive: true))
        {
            var o = page.SceneObject;
            if (!page.Modal || listed.Contains(o) || o.ActiveInHierarchy) continue;
            var opened = new List<SceneObject>();
            for (var t = o.Transform; t != null; t = t.Parent)
                if (!t.SceneObject.ActiveSelf)
                {
                    t.SceneObject.SetActive(true);
                    opened.Add(t.SceneObject);
                }
            host.RunFrames(40);
            visit($"{sceneName} page {o.Name}");
            foreach (var shown in opened) shown.SetActive(false);
        }
    }

    private static void HidePrompts(SceneObject?[] prompts)
    {
        foreach (var prompt in prompts) prompt?.SetActive(false);
    }
}
