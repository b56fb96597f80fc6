
using HillRoute.Game.Content;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Scenes;

/// <summary>
/// Stand-in for the mission controller's set-up until it arrives (the one place that does its work): at
/// start it switches off the layout the level does not use, clones the stop and checkpoint templates at
/// the level's markers with a bus stop beside each stop, shows their minimap markers, and counts the
/// points reached and the time left.
/// </summary>
public sealed class MissionStandIn : Component
{
    public LevelPlan? Plan;
    public SceneObject? Track1, Track2;
    /// <summary>Set-up work: the markers and templates, built by the scene builder.</summary>
    internal MissionTemplates? Templates;

    public int MissionCount { get; private set; }
    public int MissionNum { get; private set; }
    public float MissionTime { get; private set; }
    public bool MissionComplete => MissionCount > 0 && MissionNum == MissionCount;
    public List<SceneObject> Points { get; } = new();

    protected override void OnStart()
    {
        if (Plan == null || Templates == null) return;
        if (Plan.Track == 0) Track1?.SetActive(false);
        else Track2?.SetActive(false);
        MissionTime = Plan.TimeLimit;
        if (Plan.Free) return;
        if (Plan.Timed)
            for (int n = Plan.TimedStart; n < Plan.TimedStart + LevelData.TimedStops; n++) Stop(Templates.MissionPos[n]);
        else
        {
            Stop(Templates.MissionPos[Plan.Level]);
            var lists = Templates.CheckpointLists;
            for (int k = 0; k < Plan.Checkpoints.Count; k++) Point(Templates.CheckpointPoint, lists[k][Plan.Level]);
        }
        MissionCount = Points.Count;
    }

    protected override void OnPhysicsStep()
    {
        if (!MissionComplete && MissionTime > 0f) MissionTime = MathF.Max(0f, MissionTime - Time.DeltaTime);
    }

    internal void Reached(MissionPointStandIn point)
    {
        if (!Points.Contains(point.SceneObject)) return;
        MissionNum++;
        point.GetComponent<MinimapIcon>()?.Hide();
        if (MissionComplete) Scene.Engine.Log.Info($"Mission complete with {MissionTime:0.0} s left");
    }

    private void Stop(Transform marker)
    {
        Point(Templates!.StopPoint, marker);
        var stop = Scene.Instantiate(Templates.BusStop, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        stop.Transform.SetParent(marker, keepWorldPose: false);
        stop.Transform.LocalPosition = new System.Numerics.Vector3(6f, 0f, 0f);
        stop.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 90f, 0f);
    }

    private void Point(SceneObject template, Transform marker)
    {
        var point = Scene.Instantiate(template, marker.Position, marker.Rotation);
        point.AddComponent<MissionPointStandIn>(p => p.Mission = this);
        point.GetComponent<MinimapIcon>()?.Show();
        Points.Add(point);
    }
}
