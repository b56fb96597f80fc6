namespace HillRoute.Platform.Core;

/// <summary>A per-scene engine facility (physics world, navigation, interface canvas) that the frame drives.</summary>
public interface ISceneSystem
{
    /// <summary>Where the system runs among the scene's systems (<see cref="FrameStage"/>); equal stages keep
    /// the order they were created in.</summary>
    FrameStage Stage { get; }

    /// <summary>After the components' physics-step calls, once per physics step.</summary>
    void PhysicsStep(float dt) { }
    /// <summary>After routines and delayed calls, before the after-animation calls.</summary>
    void Animate(float dt) { }
    /// <summary>At the end of the frame, after destroyed objects were removed.</summary>
    void EndFrame() { }
    /// <summary>When the scene is unloaded.</summary>
    void Unload() { }
}
