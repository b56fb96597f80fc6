using HillRoute.Platform.Core;

namespace HillRoute.Platform.Physics;

/// <summary>A scene's physics world, made on first use; the core knows it only as one of the scene's systems.</summary>
public static class ScenePhysics
{
    extension(Scene scene)
    {
        public PhysicsWorld Physics => scene.GetSystem(static s => new PhysicsWorld(s));
    }
}
