namespace HillRoute.Platform.Core;

/// <summary>
/// Where an engine service or a scene system runs in the frame: the one table of the frame's order. Services
/// hook the frame start or end (<see cref="Engine.AddFrameHook"/>); scene systems declare theirs
/// (<see cref="ISceneSystem.Stage"/>) and each of their calls (physics step, animation, end of frame, unload)
/// runs in this order, whatever order they were created in.
/// </summary>
public enum FrameStage
{
    // --- frame start: engine services, after the host's FrameStarting hooks, before the start calls ---

    /// <summary>The stored settings take in what another process saved and retry a failed write.</summary>
    Settings,

    /// <summary>The interface: overlays built, layout, pointer, keys and clicks (a click's operations run here).</summary>
    Interface,
    /// <summary>The advertising video clock and the queued notifications (after the clicks that ask for a video).</summary>
    Advertising,

    // --- each physics step: scene systems, after the components' physics-step calls ---

    /// <summary>The physics world steps the bodies.</summary>
    Physics,
    /// <summary>The navigation graph moves its agents over the poses the step just wrote.</summary>
    Navigation,

    // --- the animation pass: scene systems, after routines and delayed calls, before after-animation calls ---

    /// <summary>Tweens move, scale and fade what they animate (paths included).</summary>
    Tweens,
    /// <summary>Animators pose their figures, seeing where the tweens put them.</summary>
    Animation,

    /// <summary>Scene systems that hold scene data and do no per-frame work (render settings and registries,
    /// canvases, the minimap): last in each pass.</summary>
    SceneData,

    // --- frame end: engine services, after the scene's end of frame, before the host's FrameEnded hooks ---

    /// <summary>Audio sources advance their play positions.</summary>
    Audio,
}

/// <summary>The passes of a frame, in order.</summary>
public enum FramePass { FrameStart, PhysicsStep, Animation, FrameEnd }

public static class FrameStages
{
    /// <summary>The pass a stage belongs to.</summary>
    public static FramePass PassOf(FrameStage stage) => stage switch
    {
        FrameStage.Settings or FrameStage.Interface or FrameStage.Advertising => FramePass.FrameStart,
        FrameStage.Physics or FrameStage.Navigation => FramePass.PhysicsStep,
        FrameStage.Tweens or FrameStage.Animation or FrameStage.SceneData => FramePass.Animation,
        _ => FramePass.FrameEnd,
    };
}
