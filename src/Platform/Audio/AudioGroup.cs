namespace Platform.Audio;

/// <summary>
/// The mixer group a source plays through: effects, music, the speakers' voices, and the ambience (rain,
/// the street, a room). Voices and ambience are effects too, under the effects volume; music and ambience
/// step back while a voice speaks.
/// </summary>
public enum AudioGroup
{
    Sfx,
    Music,
    Voice,
    Ambience,
}
