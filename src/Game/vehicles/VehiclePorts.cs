using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Physics;

namespace HillRoute.Game.Vehicles;

// What the vehicles ask of the layers above them; the menu controller, the mission controller and the run recorder
// offer themselves as these engine services while they live.

/// <summary>The garage's side of the menu controller: the balance upgrades are paid from, the vehicles on show and the
/// control-scheme highlight.</summary>
public interface IGarageMenu
{
    int coinval { get; }
    void UpdateCoin(int num);
    int currentVehicle { get; }
    /// <summary>How many vehicles the garage shows.</summary>
    int VehicleCount { get; }
    void GetControlUI(int num);
}

/// <summary>The mission controller as the player's vehicles see it: told which vehicle is driven, holding the health bar.</summary>
public interface IVehicleMission
{
    Transform? PlayerIns { get; set; }
    RigidBody? PlayerRB { get; set; }
    UISlider? FireSlider { get; }
}

/// <summary>A recorder of the run: takes an action the player asked for between steps, to run it at the next step the
/// same way when the run is watched (false: not taken, run it now).</summary>
public interface IRunMarks
{
    bool Request(byte mark);
}

/// <summary>The actions a run records besides the driving inputs.</summary>
public static class RunMarks
{
    public const byte Door = 8, Cargo = 16, Reset = 32;

    /// <summary>True when the run's recorder took <paramref name="mark"/> to run at the next step.</summary>
    public static bool Deferred(Engine engine, byte mark) => engine.GetService<IRunMarks>() is { } marks && marks.Request(mark);
}

/// <summary>A component on a vehicle that holds the trailer it pulls (the truck's trailer manager).</summary>
public interface ITrailerHolder
{
    SceneObject? Trailer { get; }
}
