namespace HillRoute.Game.Vehicles;

/// <summary>Three numbers per vehicle, for engine, steering and brakes: levels, base values or base percentages.</summary>
public sealed class EnigneClass
{
    public int Enigne;
    public int Steer;
    public int Brake;

    public EnigneClass() { }

    public EnigneClass(int enigne, int steer, int brake)
    {
        Enigne = enigne;
        Steer = steer;
        Brake = brake;
    }
}
