using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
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
        if (MissionManager.instance is { } mission && ReferenceEquals(mission.Scene, scene)) WalkOutcomes(host, manager, mission, sceneName, visit);
    }

    /// <summary>The failed panel filled for each way a mission fails, then the complete panel filled.</summary>
    private static void WalkOutcomes(HeadlessHost host, GameManager manager, MissionManager mission, string sceneName, Action<string> visit)
    {
        void Shown(string what)
        {
            host.RunFrames(40);
            visit($"{sceneName} {what}");
        }
        mission.MissionTriggerEvent(MissionManager.FallEvent);
        Shown("failed: fell");
        mission.MissionTriggerEvent(MissionManager.PassengerEvent);
        Shown("failed: passenger");
        manager.SetPanel(PlayPanel.Driving);
        // Hits at a standstill until the health bar is empty.
        for (int k = 0; k < 1000 && manager.GamePanel[PlayPanel.Failed]?.ActiveSelf != true; k++)
            mission.MissionTriggerEvent(MissionManager.HealthEvent);
        Shown("failed: crashed");
        mission.GameOverCase();
        Shown("failed: time up");
        mission.CompleteMissionUI();
        manager.SetPanel(PlayPanel.Complete);
        Shown("complete");
        manager.GamePause(false);
        manager.SetPanel(0);
    }

    private static void HidePrompts(SceneObject?[] prompts)
    {
        foreach (var prompt in prompts) prompt?.SetActive(false);
    }
}
