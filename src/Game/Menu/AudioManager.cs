using Game.Saves;
using Platform.Audio;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Storage;

namespace Game.Menu;

/// <summary>
/// Applies the stored music, effects and voice volumes to the mixer when it is created, so the player's choice
/// holds across runs. The first instance is kept and lives for the whole run.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>The sliders' lower end: -80 dB, silence. Zero would be minus infinity.</summary>
    public const float MinVolume = 0.0001f;

    public static AudioManager? Instance { get; private set; }

    public AudioMixer mixer => Host.Audio.Mixer;

    /// <summary>
    /// The volume stored under a key, 1 when absent. A value no slider can hold (edited by hand: below the
    /// lower end, above 1, not a number) is brought into range with a warning; the file keeps it.
    /// </summary>
    public static float StoredVolume(GameHost host, SaveKey<float> key)
    {
        var value = (key.File == SaveFile.Preferences ? host.Preferences : host.Settings).Get(key);
        if (value is >= MinVolume and <= 1f)
        {
            return value;
        }
        var mended = float.IsNaN(value) ? 1f : Math.Clamp(value, MinVolume, 1f);
        host.Log.Warning($"The setting \"{key.Name}\" holds {value}, which is no volume; using {mended}");
        return mended;
    }

    protected override void Awake()
    {
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
        Host.KeepAlive(sceneObject);
        mixer.SetFloat(AudioMixer.MusicParameter, AudioMixer.LinearToDecibels(StoredVolume(Host, SaveKeys.MusicVolume)));
        mixer.SetFloat(AudioMixer.SfxParameter, AudioMixer.LinearToDecibels(StoredVolume(Host, SaveKeys.EffectsVolume)));
        mixer.SetFloat(AudioMixer.VoiceParameter, AudioMixer.LinearToDecibels(StoredVolume(Host, SaveKeys.VoiceVolume)));
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
