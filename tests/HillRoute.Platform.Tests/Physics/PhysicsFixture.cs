using System.Numerics;
using HillRoute.Platform.Tests.Core;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Tests.Physics;

/// <summary>A headless scene stepped one physics step per frame, with helpers to place colliders and bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private PhysicsScene(HeadlessHost host)
    {
        Host = host;
        host.Engine.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) Errors.Add(line); };
    }

    /// <summary>Errors written to the engine log; a test fails on any unless it allows them.</summary>
    public List<string> Errors { get; } = new();
    public bool AllowErrors { get; set; }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public PhysicsWorld World => Scene.Physics;

    public static PhysicsScene Create(Action<Scene>? build = null)
    {
        var host = InlineScene.Host(s => build?.Invoke(s), runFirstFrame: false);
        host.FrameDuration = 0.02f;
        var p = new PhysicsScene(host);
        host.RunFrame(0f);
        return p;
    }

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int count) => Host.RunFrames(count);

    public bool StepUntil(Func<bool> condition, int maxSteps) => Host.RunUntil(condition, maxSteps);

    public void Dispose()
    {
        Host.Dispose();
        if (!AllowErrors) Assert.Empty(Errors);
    }

    public static SceneObject Box(Scene s, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = s.CreateObject(name, position);
        o.Layer = layer;
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
        return o;
    }

    public static SceneObject Sphere(Scene s, string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var o = s.CreateObject(name, position);
        o.Layer = layer;
        o.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        return o;
    }

    public static RigidBody Body(SceneObject o, float mass = 1f, bool kinematic = false, bool gravity = true) =>
        o.AddComponent<RigidBody>(b => { b.Mass = mass; b.IsKinematic = kinematic; b.UseGravity = gravity; b.AngularDrag = 0f; });

    /// <summary>A flat square of 2·half metres at height y made of a grid of cells (two triangles each),
    /// wound clockwise seen from above so the front faces look up.</summary>
    public static SceneObject MeshGround(Scene s, string name, float half, int cells, float y = 0f)
    {
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        float step = 2f * half / cells;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts[z * (cells + 1) + x] = new Vector3(-half + x * step, 0f, -half + z * step);
        var tris = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                tris.AddRange([a, c, d, a, d, b]);
            }
        var o = s.CreateObject(name, new Vector3(0f, y, 0f));
        o.AddComponent<MeshCollider>(m => m.SetMesh(verts, tris.ToArray()));
        return o;
    }
}

/// <summary>Records the physics notifications its object receives, as "enter:name", "leave:name", "hit:name".</summary>
internal sealed class ContactLog : Component, ITriggerEnterReceiver, ITriggerLeaveReceiver, ICollisionReceiver
{
    public readonly List<string> Events = new();
    public readonly List<(string Name, string Tag, RigidBody? Body, Vector3 Point, Vector3 Normal, float Speed)> Hits = new();
    public Action<Collider>? WhenEntered;

    public void OnTriggerEnter(Collider other)
    {
        Events.Add("enter:" + other.Name);
        WhenEntered?.Invoke(other);
    }

    public void OnTriggerLeave(Collider other) => Events.Add("leave:" + other.Name);

    public void OnCollision(Collision c)
    {
        Events.Add("hit:" + c.Name);
        Hits.Add((c.Name, c.Tag, c.RigidBody, c.Point, c.Normal, c.RelativeSpeed));
    }

    public int Count(string e) => Events.Count(x => x == e);
}
