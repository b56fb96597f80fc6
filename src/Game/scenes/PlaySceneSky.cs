using System.Numerics;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Scenes;

/// <summary>
/// The play scene under its level's sky (<see cref="LevelSkies"/>): the view's light, fog and sky, the rain,
/// and on a dark level the vehicles' headlights and the street lamps as local lights, the lamps glowing.
/// </summary>
internal static class PlaySceneSky
{
    public const string HeadlightName = "Headlight";
    public const string LampGlowName = "Lamp Glow";

    private static readonly Color HeadlightColour = new(1f, 0.94f, 0.8f);
    private static readonly Color LampColour = new(1f, 0.8f, 0.5f);

    /// <summary>The light of the view for <paramref name="sky"/>.</summary>
    public static SceneryKit.Look LookOf(Sky sky) => new(
        sky.SkyTop, sky.SkyHorizon, sky.SkyGround, sky.Fog, sky.FogDensity, sky.Ambient, sky.AmbientGround,
        sky.SunAngles, sky.Sun, sky.SunIntensity);

    /// <summary>Rain and wet surfaces of the scene.</summary>
    public static void ApplyWeather(Scene scene, Sky sky)
    {
        var rain = Precipitation.Of(scene);
        rain.Rain = sky.Rain;
        rain.Wetness = sky.Wetness;
    }

    /// <summary>On a level with its lights on: a headlight on every vehicle root given (the player's first among
    /// the lights) and a light with a glowing lamp at every street lamp.</summary>
    public static void AddLights(Scene scene, Sky sky, IEnumerable<SceneObject> playerVehicles, IEnumerable<SceneObject> trafficTemplates)
    {
        if (!sky.Lights) return;
        foreach (var v in playerVehicles) AddHeadlight(v, priority: true, range: 40f, intensity: 3f, angle: 70f);
        foreach (var v in trafficTemplates) AddHeadlight(v, priority: false, range: 22f, intensity: 1.8f, angle: 64f);

        var glow = new MeshBatch(512, 768);
        var box = MeshBuilder.Box(new Vector3(0.56f, 0.12f, 0.56f));
        foreach (var o in scene.AllObjects)
        {
            if (o.Name != PlayScenery.LampHeadName) continue;
            o.AddComponent<LocalLight>(l =>
            {
                l.Color = LampColour;
                l.Intensity = 1.5f;
                l.Range = 15f;
            });
            glow.Append(box, o.Transform.Position + new Vector3(0f, 0.12f, 0f), LampColour);
        }
        if (glow.VertexCount == 0) return;
        scene.CreateObject(LampGlowName).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = glow.ToMesh(LampGlowName);
            r.SharedMaterial = new Material(LampGlowName) { Unlit = true };
            r.CastShadows = false;
        });
    }

    /// <summary>A spot light at the front of the vehicle's body, tipped a little towards the road.</summary>
    private static void AddHeadlight(SceneObject vehicle, bool priority, float range, float intensity, float angle)
    {
        var body = vehicle.FindChild("Body")?.GetComponent<MeshRenderer>()?.Mesh;
        var b = body?.Bounds;
        float front = b?.Max.Z ?? 2f, height = b is { } bb ? bb.Min.Y + bb.Size.Y * 0.3f : 0.8f;
        var light = vehicle.CreateChild(HeadlightName);
        light.Transform.LocalPosition = new Vector3(0f, height, front + 0.3f);
        light.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 9f * MathF.PI / 180f);
        light.AddComponent<LocalLight>(l =>
        {
            l.Color = HeadlightColour;
            l.Intensity = intensity;
            l.Range = range;
            l.SpotAngle = angle;
            l.Priority = priority;
        });
    }
}
