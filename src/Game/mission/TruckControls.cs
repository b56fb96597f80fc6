using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Mission;

/// <summary>
/// The truck's controls while it is driven: the door button and key (R) toggle <see cref="ManagerOnTruck"/>,
/// the cargo button and key (T) step the trailer to its next cargo. The two buttons stand on their own
/// canvas at the left edge and show only while the driving display does and this truck is the one driven.
/// </summary>
public class TruckControls : Component
{
    /// <summary>The default keys of the door and cargo actions (they can be rebound).</summary>
    public const Key DoorKey = Key.R;
    public const Key CargoKey = Key.T;

    public ManagerOnTruck? Door;
    public TrailerManager? Trailer;
    /// <summary>The truck's controller: the controls act only while it is enabled (the truck is driven).</summary>
    public PlayerVehicleController? Vehicle;
    /// <summary>The button group; built when the truck starts unless the scene data gave one.</summary>
    public SceneObject? Buttons;

    protected override void OnStart()
    {
        if (Buttons != null) return;
        var canvas = UI.Canvas(Scene, "TruckCanvas", 5);
        var group = UI.Group(canvas, "TruckButtons").Place(Anchor.Left, 24, 40, 150, 124);
        var door = KeyedUI.Button(group, "DoorBtn", "truck.door", DoorActive).Place(Anchor.Top, 0, 0, 150, 56);
        var cargo = KeyedUI.Button(group, "CargoBtn", "truck.cargo", NextCargo).Place(Anchor.Top, 0, 68, 150, 56);
        door.Navigable = cargo.Navigable = false;
        door.Label!.FontSize = cargo.Label!.FontSize = UITheme.SmallSize + 2;
        Buttons = group.SceneObject;
        Buttons.SetActive(false);
    }

    // The trailer is a top-level object: it comes and goes with its truck.
    protected override void OnEnabled() => Trailer?.TrailerOn();

    protected override void OnDisabled()
    {
        if (!SceneObject.ActiveInHierarchy && !SceneObject.DestroyRequested) Trailer?.TrailerOff();
    }

    /// <summary>True while this truck is driven and the driving display shows.</summary>
    public bool Live
    {
        get
        {
            if (Vehicle is not { IsActiveAndEnabled: true } || Time.TimeScale <= 0f) return false;
            var panels = MenuPorts.Panels(Engine);
            if (panels.Length <= PlayPanel.Driving) return true;
            return panels[PlayPanel.Driving] is { ActiveInHierarchy: true };
        }
    }

    protected override void OnFrame()
    {
        bool live = Live;
        if (Buttons != null && Buttons.ActiveSelf != live) Buttons.SetActive(live);
        if (!live) return;
        var input = Engine.Input;
        var bindings = KeyBindings.Of(Engine);
        if (bindings.TruckDoor.WasPressed(input)) DoorActive();
        if (bindings.TruckCargo.WasPressed(input)) NextCargo();
    }

    /// <summary>Opens or closes the door; in a recorded run at the start of the next step (so a replay does the same).</summary>
    public void DoorActive()
    {
        if (RunMarks.Deferred(Engine, RunMarks.Door)) return;
        Door?.DoorActiveCall();
    }

    /// <summary>The next cargo variant; in a recorded run at the start of the next step.</summary>
    public void NextCargo()
    {
        if (RunMarks.Deferred(Engine, RunMarks.Cargo)) return;
        NextCargoNow();
    }

    /// <summary>The next cargo variant, round to the first after the last.</summary>
    public void NextCargoNow()
    {
        if (Trailer is null || Trailer.PlayerLoader.Length == 0) return;
        Trailer.SetTrailer((Math.Max(0, Trailer.CurrentTrailer) + 1) % Trailer.PlayerLoader.Length);
    }
}
