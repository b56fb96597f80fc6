using System.Numerics;
using HillRoute.Game.Frontend;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Tests.Frontend;

/// <summary>The driving display of the real play scene by control scheme: the keyboard scheme draws none of the
/// pads and they take no pointer; the on-screen scheme fades them out while keys drive and brings them back for the
/// pointer; the read-outs always show; the drive button shows R while the vehicle reverses.</summary>
public sealed class DrivingPadsTests
{
    private static readonly string[] s_pads = ["EngineBtn", "GearBtn", "LeftIndecatorBtn", "RightIndecatorBtn", "LeftButton", "RightButton", "BrakeButton", "AcclButton", "NitroButton"];
    private static readonly string[] s_readouts = ["TimeText", "MissionText", "FireSlider", "SpeedText", "NitroFill", "GearText"];

    private static HeadlessHost Play(int controls, int vehicle = 0) =>
        PlayHost.Start(level: 0, vehicle, frames: 10, stored: s => s.SetInt(StoredKeys.Controls, controls));

    /// <summary>The most any drawn element of the object's subtree is shown, 0 to 1 (0 when none is drawn).</summary>
    private static float Drawn(HeadlessHost host, string name)
    {
        var root = host.Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no {name}");
        float most = 0f;
        foreach (var e in InterfaceSystem.Of(host.Engine)!.DrawList)
            if (e.SceneObject == root || e.SceneObject.Transform.IsChildOf(root.Transform)) most = MathF.Max(most, e.DrawAlpha);
        return most;
    }

    private static Vector2 Centre(HeadlessHost host, string name)
    {
        var e = host.Scene.FindIncludingInactive(name)!.GetComponent<UIElement>()!;
        var r = e.DrawRect;
        return e.DrawCanvas!.CanvasToWindow(r.Center);
    }

    /// <summary>The truck adds its door and cargo buttons, on a canvas of their own.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void TheKeyboardSchemeDrawsNoPadAndNoPadTakesThePointer(int vehicle)
    {
        using var host = Play(controls: 1, vehicle);
        host.KeyDown(Key.W);
        host.RunSeconds(1f);
        var pads = vehicle == 4 ? s_pads.Append("DoorBtn").Append("CargoBtn") : s_pads;
        if (vehicle == 4) Assert.True(host.Scene.Find("DoorBtn") is { ActiveInHierarchy: true }, "the truck's buttons are not up");
        foreach (var pad in pads) Assert.True(Drawn(host, pad) <= 0.01f, $"{pad} is drawn");
        foreach (var readout in s_readouts) Assert.True(Drawn(host, readout) > 0.99f, $"{readout} is not drawn");
        // Pressing where the gas pad lies presses nothing.
        var ui = InterfaceSystem.Of(host.Engine)!;
        var gas = host.Scene.Find("AcclButton")!;
        var hit = ui.HitTest(Centre(host, "AcclButton"), out _);
        Assert.True(hit is null || (hit.SceneObject != gas && !hit.SceneObject.Transform.IsChildOf(gas.Transform)), $"the hidden gas pad takes the pointer ({hit?.SceneObject.Name})");
    }

    [Fact]
    public void OnScreenButtonsFadeWhileKeysDriveAndComeBackForThePointer()
    {
        using var host = Play(controls: 2);
        foreach (var pad in s_pads) Assert.True(Drawn(host, pad) > 0.99f, $"{pad} is not drawn at the start");
        host.KeyDown(Key.W);
        host.RunSeconds(1.5f);
        foreach (var pad in s_pads) Assert.True(Drawn(host, pad) <= 0.01f, $"{pad} still shows while keys drive");
        foreach (var readout in s_readouts) Assert.True(Drawn(host, readout) > 0.99f, $"{readout} faded with the pads");
        host.PointerMove(new Vector2(400f, 300f));
        host.RunSeconds(0.3f);
        foreach (var pad in s_pads) Assert.True(Drawn(host, pad) > 0.99f, $"{pad} did not come back for the pointer");
    }

    [Fact]
    public void TheDriveButtonShowsRWhileTheVehicleReverses()
    {
        using var host = Play(controls: 2);
        var mark = host.Scene.FindIncludingInactive("GearReverseUI")!;
        Assert.False(mark.ActiveInHierarchy);
        host.KeyDown(Key.S);
        Assert.True(host.RunUntil(() => VehicleManager.instance!.Current!.IsReversing, 400), "the vehicle never reversed");
        host.RunFrames(2);
        Assert.True(mark.ActiveInHierarchy, "no R while reversing");
        host.KeyUp(Key.S);
        host.KeyDown(Key.W);
        Assert.True(host.RunUntil(() => !VehicleManager.instance!.Current!.IsReversing, 400));
        host.RunFrames(2);
        Assert.False(mark.ActiveInHierarchy, "R stays after reversing");
    }
}
