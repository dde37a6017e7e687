namespace Game.Economy;

/// <summary>The kinds of apprentice; their names are saved as they are written here.</summary>
public enum ShagerdType
{
    None = 0,
    Normal = 1,
    VIP = 2,
}
