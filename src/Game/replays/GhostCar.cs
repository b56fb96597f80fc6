using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Replays;

namespace HillRoute.Game.Replays;

/// <summary>
/// The ghost of the best run: one translucent mesh of that run's vehicle following its recorded path, step for step
/// with the run in play (<see cref="RunRecorder.Step"/>). No collider, no body, no agent: nothing drives into it or
/// steers round it. It fades out a second after the recorded run's end.
/// </summary>
public sealed class GhostCar : Component
{
    public static readonly Color Tint = new(0.62f, 0.86f, 1f, 0.42f);

    public PoseTrack? Path;
    public MeshRenderer? Renderer;
    /// <summary>The steps of the run the ghost drives (its end).</summary>
    public int Steps;

    protected override void OnFrame()
    {
        if (Path is null || Renderer is null) return;
        int step = RunRecorder.instance?.Step ?? 0;
        bool shown = step <= Steps + 50;
        if (Renderer.Visible != shown) Renderer.Visible = shown;
        if (!shown) return;
        Path.PoseAt(Math.Min(step, Steps), out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }

    private static readonly Dictionary<int, Mesh> s_meshes = new();

    /// <summary>One mesh of everything <paramref name="vehicleRoot"/> draws, in its own space, in the ghost's tint
    /// (made once per vehicle and kept).</summary>
    public static Mesh MeshOf(int vehicle, SceneObject vehicleRoot)
    {
        lock (s_meshes)
        {
            if (s_meshes.TryGetValue(vehicle, out var kept)) return kept;
            var toRoot = vehicleRoot.Transform.WorldToLocal;
            var batch = new MeshBatch(4096, 8192);
            foreach (var r in vehicleRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // The indicator and brake lamps stay off on a ghost.
                if (r.Mesh is not { } mesh || r.SceneObject.Name is "LeftLight" or "RightLight" or "BrakeLights") continue;
                batch.Append(mesh, r.Transform.LocalToWorld * toRoot, new Color(0.85f, 0.95f, 1f), keepColors: false);
            }
            var made = batch.ToMesh("Ghost");
            s_meshes[vehicle] = made;
            return made;
        }
    }

    /// <summary>The ghost object in <paramref name="scene"/>, at the path's start.</summary>
    public static GhostCar Build(Scene scene, PoseTrack path, int steps, Mesh mesh)
    {
        var o = scene.CreateObject("Ghost");
        path.PoseAt(0, out var p, out var q);
        o.Transform.SetPositionAndRotation(p, q);
        var renderer = o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material("Ghost") { Color = Tint, Transparent = true, Emission = new Color(0.12f, 0.2f, 0.28f) };
            r.CastShadows = false;
            r.ReceiveShadows = false;
        });
        return o.AddComponent<GhostCar>(g =>
        {
            g.Path = path;
            g.Renderer = renderer;
            g.Steps = steps;
        });
    }
}
