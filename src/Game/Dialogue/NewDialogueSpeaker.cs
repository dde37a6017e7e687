namespace Game.Dialogue;

/// <summary>The story's speaking roles; several are Amir or Abbas at another time of life or in another state.</summary>
public enum NewDialogueSpeaker
{
    Amir = 0,
    Amir_Bimarestan = 1,
    Amir_Rooh = 2,
    Amir_Thief = 3,
    Abbas = 4,
    Abbas_Alive = 5,
    Teymoor = 6,
    Maryam = 7,
    Hamed = 8,
    Pedar = 9,
    MamaneAmir = 10,
    Nahid = 11,
    MamaneAbbas = 12,
    Mard = 13,
    Parastar = 14,
}
