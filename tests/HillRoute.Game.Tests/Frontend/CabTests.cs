/*
 * Tests the cab seen from the driver's seat in the real play scene: its fit inside the body, its
 * mirror, its instruments and the settings file behind the mirror. SeatView starts the scene and
 * chooses the seat view; Driven and Cab then look up the current vehicle and its cab, so they work
 * only after it. The scene tests change the quality, panel, view or touch input, run frames, and
 * read the cab again, because the cab catches up only as frames run. The file tests parse cab.json
 * directly and need no scene.
 */
using System.Numerics;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Frontend;

public class CabTests
{
    /// <summary>
    /// Level and vehicle are stored before the scene loads, because the scene picks its vehicle
    /// from the settings. Quality and view are set on the loaded scene, and two frames then let the
    /// cab and mirror take them up. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost SeatView(int vehicle, int quality = 2)
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Settings.SetInt(StoredKeys.LevelNumber, 1);
        host.Engine.Settings.SetInt(StoredKeys.VehicleNumber, vehicle);
        host.LoadScene(GameScenes.Play);
        QualitySettings.For(host.Engine).SetLevel(quality);
        CameraViewControl.Choose(host.Engine, (int)FollowView.DriverSeat);
        host.RunFrames(2);
        return host;
    }

    private static PlayerVehicleController Driven => VehicleManager.instance!.Current!;

    /// <summary>
    /// The cab hangs under the vehicle's own transform, so a missing dashboard object shows up here
    /// as a null reference and not as a failed assertion.
    /// </summary>
    private static CabInterior Cab => Driven.Transform.Find(SeatDashboard.ObjectName)!.SceneObject.GetComponent<CabInterior>()!;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_vehicle_s_cab_fits_its_body_and_its_mirror_shows_what_is_behind(int vehicle)
    {
        using var host = SeatView(vehicle);
        var body = Driven.Transform;
        var box = body.Find("Collider")!.SceneObject.GetComponent<BoxCollider>()!;
        // Box centre in the vehicle's own space: the collider object's offset plus the box's
        // offset within it. This holds only while the collider object is neither turned nor scaled
        // against the body.
        var centre = box.Transform.LocalPosition + box.Center;
        var half = box.Size * 0.5f;
        var eye = CameraViewControl.SeatFor(body, Vector3.Zero);
        var cab = Cab;
        // Mesh bounds are in the mesh's own space and are compared with the body box as they are,
        // so CabBody has to sit at the vehicle's origin without turn or scale.
        var bounds = cab.SceneObject.FindChild("CabBody")!.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        Assert.True(bounds.Min.X >= centre.X - half.X && bounds.Max.X <= centre.X + half.X, "wider than the body");
        // Even the rearmost point of the cab mesh must lie ahead of the eye, or the driver would
        // look out from inside the mesh.
        Assert.True(bounds.Max.Z <= centre.Z + half.Z && bounds.Min.Z > eye.Z, "not between the eye and the front");
        Assert.True(bounds.Max.Y <= centre.Y + half.Y, "above the roof");
        var wheel = cab.SteeringWheel!.LocalPosition;
        Assert.True(wheel.Z > eye.Z && wheel.Z < centre.Z + half.Z && wheel.Y < eye.Y, "the wheel is not before the driver");

        var mirror = cab.Mirror!;
        Assert.True(mirror.Shown);
        // Straight back at the eye's height: in the picture, in the centre pane's part, beyond the near clip.
        var back = -body.Forward;
        // WorldToPicture gives X and Y as fractions of the picture and Z as the depth along the
        // mirror's view, which is why Z is held against the clip distances.
        var behind = mirror.WorldToPicture(body.TransformPoint(eye) + back * 25f);
        var centrePane = mirror.Panes[0].Source;
        Assert.InRange(behind.X, centrePane.X, centrePane.XMax);
        Assert.InRange(behind.Y, centrePane.Y, centrePane.YMax);
        Assert.InRange(behind.Z, mirror.NearClip, mirror.FarClip);
        // Behind and to the driver's left shows on the mirror's left, as in a mirror; what lies ahead not at all.
        var left = -body.Right;
        // The point is 20 back and 8 to the side, about 22 degrees off the axis. A plain camera
        // facing backwards would put the driver's left on the right of its picture, so the picture
        // must be flipped. The gap from 0.45 to 0.55 keeps a point near the middle from passing on
        // either side.
        Assert.InRange(mirror.WorldToPicture(body.TransformPoint(eye) + back * 20f + left * 8f).X, 0f, 0.45f);
        Assert.InRange(mirror.WorldToPicture(body.TransformPoint(eye) + back * 20f - left * 8f).X, 0.55f, 1f);
        // Negative depth means the point lies behind the mirror's view.
        Assert.True(mirror.WorldToPicture(body.TransformPoint(eye) - back * 25f).Z < 0f, "the mirror sees ahead");
    }

    /// <summary>
    /// The mirror shows only while three conditions hold together: a quality level that allows it,
    /// the driving display, and the seat view. The test takes them away one at a time and runs a
    /// frame after each change.
    /// </summary>
    [Fact]
    public void The_mirrors_follow_the_view_and_the_quality_level()
    {
        using var host = SeatView(0, quality: 0);
        var cab = Cab;
        Assert.False(cab.Mirror!.Shown);
        QualitySettings.For(host.Engine).SetLevel(5);
        host.RunFrames(1);
        Assert.True(cab.Mirror.Shown);
        Assert.Equal(CabMirrorSettings.Default.At(5).RedrawFrames, cab.Mirror.RedrawFrames);
        QualitySettings.For(host.Engine).SetLevel(1);
        host.RunFrames(1);
        Assert.Equal((true, CabMirrorSettings.Default.At(1).RedrawFrames), (cab.Mirror.Shown, cab.Mirror.RedrawFrames));

        // Like the minimap, only with the driving display: not under the pause panel.
        var menu = GameManager.instance!;
        menu.SetPanel(1);
        host.RunFrames(1);
        Assert.False(cab.Mirror.Shown);
        // The pause panel hides the mirror alone; the cab itself stays. Leaving the seat view,
        // further down, switches off both.
        Assert.True(cab.SceneObject.ActiveInHierarchy);
        menu.SetPanel(0);
        host.RunFrames(1);
        Assert.True(cab.Mirror.Shown);

        CameraViewControl.Choose(host.Engine, (int)FollowView.Chase);
        host.RunFrames(1);
        Assert.False(cab.Mirror.Shown);
        Assert.False(cab.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_needles_the_wheel_the_gear_and_the_lamps_follow_the_vehicle()
    {
        using var host = SeatView(3);
        var cab = Cab;
        var v = Driven;
        Quaternion speedAtRest = cab.SpeedNeedle!.LocalRotation, wheelAtRest = cab.SteeringWheel!.LocalRotation;
        Assert.Equal((0, false, false), (cab.Gear, cab.LeftLampOn, cab.RightLampOn));
        // Compared by reference, so CabMeshes.Display must return the same mesh for the same gear
        // and lamps. The blink check below relies on this as well.
        Assert.Same(CabMeshes.Display(0, false, false), cab.Display!.Mesh);

        v.TouchGas = 1f;
        v.TouchRight = 1f;
        host.RunSeconds(2.5f);
        Assert.True(v.Speed > 5f, $"speed {v.Speed}");
        Assert.True(Angle(speedAtRest, cab.SpeedNeedle.LocalRotation) > 10f, "the speed needle stands");
        // A reading of 0 to 1 sweeps 240 degrees: the needle shows the speed on its scale.
        Assert.Equal(CabInterior.DialSweep * v.Speed / cab.SpeedScale, Angle(speedAtRest, cab.SpeedNeedle.LocalRotation), 12f);
        Assert.True(Angle(wheelAtRest, cab.SteeringWheel.LocalRotation) > 30f, "the wheel does not turn");
        // At rest the display showed gear 0; once driving it must show at least 1, even if the
        // vehicle reports a lower gear.
        Assert.Equal(Math.Max(1, v.Gear), cab.Gear);
        Assert.Same(CabMeshes.Display(cab.Gear, false, false), cab.Display.Mesh);

        v.TouchGas = 0f;
        v.TouchRight = 0f;
        MissionManager.instance!.IndecatorTurn(1);
        bool lit = false, dark = false;
        for (int i = 0; i < 90; i++)
        {
            host.RunFrames(1);
            lit |= cab.LeftLampOn && cab.Display.Mesh == CabMeshes.Display(cab.Gear, true, false);
            // Darkness counts only after the lamp has been lit, so the frames before the first
            // flash cannot pass for a blink.
            dark |= lit && !cab.LeftLampOn;
            Assert.False(cab.RightLampOn);
        }
        Assert.True(lit && dark, "the left lamp does not blink");
    }

    /// <summary>
    /// Unsigned angle in degrees between two rotations. The dot product of unit quaternions is the
    /// cosine of half the angle: 0.5 gives 60 degrees, doubled to 120. Abs is needed because q and
    /// -q are the same rotation, and the clamp because rounding can push the dot past 1, where Acos
    /// returns NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(Math.Clamp(dot, 0f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// Text to find, its replacement, and the fragment the error must hold. In the first row the
    /// pane's source has a width to height ratio of 1.25: times aspect 4 that is 5, matching the
    /// screen pane, but times 2 only 2.5. The third row cuts the last of six quality entries and
    /// spells out its line break and indent, so reformatting cab.json breaks that row.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { "\"aspect\": 4", "\"aspect\": 2", "mirror.panes[0].source is 2.5 wide for 1 high on the picture, the screen pane 5" },
        { "\"anchorX\": 0,", "\"anchorX\": 0.3,", "mirror.panes[1].anchorX" },
        { ",\n      { \"redrawFrames\": 1, \"pixelHeight\": 192, \"farClip\": 300 }", "", "mirror.quality has 5 entries" },
        { "\"pixelHeight\": 160", "\"pixelHeight\": 4", "mirror.quality[4].pixelHeight" },
        { "\"farClip\": 150", "\"farClip\": -1", "mirror.quality[2].farClip" },
        { "\"version\": 1", "\"version\": 2", "version is 2" },
        { "\"lift\": 0.1,", "\"lift\": 0.1, \"tint\": 3,", "tint" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_damaged_cab_file_is_refused_naming_the_entry(string find, string replace, string expected)
    {
        using var stream = typeof(CabMirrorSettings).Assembly.GetManifestResourceStream("HillRoute.Game.cab.json")!;
        string json = new StreamReader(stream).ReadToEnd();
        // Stops a row whose search text no longer occurs in the file, which would otherwise parse
        // the undamaged file.
        Assert.Contains(find, json);
        string damaged = json.Replace(find, replace);
        var e = Assert.Throws<CabDataException>(() => CabMirrorSettings.Parse(damaged, "cab.json"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("cab.json", e.Message);
    }

    [Fact]
    public void The_shipped_cab_file_reads_and_its_panes_keep_the_picture_s_shape()
    {
        var cab = CabMirrorSettings.Default;
        Assert.Equal(CabMirrorSettings.QualityLevels, cab.Quality.Count);
        Assert.Equal(0, cab.At(0).RedrawFrames);
        // Source sizes are fractions of the picture, so the picture's aspect has to be multiplied
        // in before the shapes compare. Equal to one decimal means the pane shows the picture
        // unstretched.
        Assert.All(cab.Panes, p => Assert.Equal(p.Screen.Width / p.Screen.Height, p.Source.Width * cab.Aspect / p.Source.Height, 1));
    }
}
