namespace Game.Economy;

/// <summary>The apprentice: his kind, how many coins he can hold, and how many he holds now.</summary>
public sealed class Shagerd
{
    public ShagerdType Type;
    public int MaxCoins;
    public int CollectedCoins;
}
