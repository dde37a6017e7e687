namespace Platform.Audio.Voices;

/// <summary>How a syllable begins: on its vowel, or with a kind of consonant.</summary>
public enum VoiceOnset
{
    None,

    /// <summary>A stop and a burst: ب ت د ک گ ق.</summary>
    Plosive,

    /// <summary>A hiss: س ش ز ژ.</summary>
    Sibilant,

    /// <summary>A soft breathy noise: ف خ ه ح.</summary>
    Breath,

    /// <summary>Voiced through the nose: م ن.</summary>
    Nasal,

    /// <summary>Voiced and gliding: ل ر.</summary>
    Liquid,
}
