using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Mission;

/// <summary>
/// The truck's trailer: shows or hides it and switches it between cargo variants, each with its wheel layout
/// and centre of mass (set on the trailer's <see cref="TruckTrailer"/>, which moves the body's centre at once).
/// </summary>
public class TrailerManager : Component, ITrailerHolder
{
    /// <summary>The trailer object; it carries the <see cref="TruckTrailer"/>.</summary>
    public SceneObject? Trailer;
    SceneObject? ITrailerHolder.Trailer => Trailer;
    /// <summary>The cargo variants, one per trailer choice.</summary>
    public SceneObject?[] PlayerLoader = [];
    public SceneObject?[] wheelsActive1 = [];
    public SceneObject?[] wheelsActive2 = [];
    public SceneObject? Com1;
    public SceneObject? Com2;
    /// <summary>Per trailer choice: 0 layout 1, 1 layout 2, anything else leaves the layout as it is.</summary>
    public int[] TrailerWheelActive = [];
    public int CurrentTrailer;

    public void TrailerOn() => Trailer?.SetActive(true);

    public void TrailerOff() => Trailer?.SetActive(false);

    /// <summary>Chooses cargo variant <paramref name="num"/> and applies it.</summary>
    public void SetTrailer(int num)
    {
        CurrentTrailer = num;
        TrailerActive();
    }

    /// <summary>Applies the current choice: trailer on, only its cargo shown, its wheel layout and centre of mass.</summary>
    public void TrailerActive()
    {
        if ((uint)CurrentTrailer >= (uint)PlayerLoader.Length)
        {
            Log.Warning($"TrailerManager: no cargo variant {CurrentTrailer} (there are {PlayerLoader.Length}); the trailer is left as it is.");
            return;
        }
        if (Trailer is { ActiveInHierarchy: false }) Trailer.SetActive(true);
        foreach (var cargo in PlayerLoader)
            if (cargo is { ActiveSelf: true }) cargo.SetActive(false);

        int layout = -1;
        if (CurrentTrailer < TrailerWheelActive.Length) layout = TrailerWheelActive[CurrentTrailer];
        else Log.Warning($"TrailerManager: no wheel layout for cargo variant {CurrentTrailer}; the layout is left as it is.");
        if (layout == 0)
        {
            SetCentre(Com1);
            SetAll(wheelsActive1, true);
            SetAll(wheelsActive2, false);
        }
        else if (layout == 1)
        {
            SetCentre(Com2);
            SetAll(wheelsActive1, false);
            SetAll(wheelsActive2, true);
        }

        PlayerLoader[CurrentTrailer]?.SetActive(true);
    }

    private void SetCentre(SceneObject? marker)
    {
        if (Trailer?.GetComponent<TruckTrailer>() is { } trailer) trailer.CenterOfMassMarker = marker?.Transform;
    }

    private static void SetAll(SceneObject?[] wheels, bool on)
    {
        foreach (var w in wheels) w?.SetActive(on);
    }
}
