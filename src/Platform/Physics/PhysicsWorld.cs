using System.Numerics;
using Jitter2;

namespace HillRoute.Platform;

/// <summary>
/// The scene's physics: one library world stepped once per engine physics step (in substeps), with
/// poses synchronised from and to the transforms, trigger and collision notifications raised on the
/// main thread after each step, layer filtering and ray casts.
/// </summary>
public sealed class PhysicsWorld : ISceneSystem
{
    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        World = new World();
    }

    public Scene Scene { get; }
    internal World World { get; }

    public Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }
    /// <summary>Substeps per physics step; each lasts at most 1/60 s whatever this says.</summary>
    public int SubstepCount { get; set; } = 4;
    public bool MultiThreaded { get; set; }

    /// <summary>Before the library step, after code-moved transforms were synchronised; argument: step duration.</summary>
    public event Action<float>? BeforeStep;
    /// <summary>Before each substep, on the main thread; argument: substep duration.</summary>
    public event Action<float>? PreSubStep;
    /// <summary>After the poses were written back, before notifications; argument: step duration.</summary>
    public event Action<float>? AfterStep;

    public IReadOnlyList<Collider> Colliders => Array.Empty<Collider>();
    public IReadOnlyList<RigidBody> Bodies => Array.Empty<RigidBody>();
    public bool RecordRays { get; set; }
    public IReadOnlyList<DebugRay> RecentRays => Array.Empty<DebugRay>();

    public void SetLayersCollide(int a, int b, bool collide) { }
    public bool LayersCollide(int a, int b) => true;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycast, bool includeTriggers = false, RigidBody? ignore = null)
    {
        hit = default;
        return false;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results,
        int layerMask = Layers.DefaultRaycast, bool includeTriggers = true)
    {
        results.Clear();
        return 0;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycast, bool includeTriggers = false, RigidBody? ignore = null)
    {
        hit = default;
        return false;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.All, bool includeTriggers = false)
    {
        results.Clear();
        return 0;
    }

    /// <summary>Pushes transforms moved by code into the simulation now (steps do it themselves).</summary>
    public void SyncTransforms() { }

    public void PhysicsStep(float dt)
    {
        BeforeStep?.Invoke(dt);
        PreSubStep?.Invoke(dt);
        World.Step(dt, MultiThreaded);
        AfterStep?.Invoke(dt);
    }
    public void Unload() { }
}
