namespace Game.Languages;

/// <summary>The languages the game is played in: Persian, its own, and English, translated.</summary>
public enum Language
{
    Persian,
    English,
}
