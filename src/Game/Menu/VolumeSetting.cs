using Game.Saves;
using Platform.Audio;
using Platform.Scenes;
using Platform.Storage;
using Platform.Ui;

namespace Game.Menu;

/// <summary>
/// The two volume sliders: each change sets the mixer's level in decibels and stores the slider's value.
/// The store is not saved here; the value is written with its next save.
/// </summary>
public sealed class VolumeSetting : Component
{
    public Slider? musicSlider;
    public Slider? sfxAndDialogsSlider;

    private Action<float>? _onMusic;
    private Action<float>? _onSfx;

    public AudioMixer mixer => Host.Audio.Mixer;

    public void SetMusicVolume(float value) => Apply(AudioMixer.MusicParameter, SaveKeys.MusicVolume, value, musicSlider);

    public void SetSFXVolume(float value) => Apply(AudioMixer.SfxParameter, SaveKeys.EffectsVolume, value, sfxAndDialogsSlider);

    protected override void Awake()
    {
        _onMusic = SetMusicVolume;
        _onSfx = SetSFXVolume;
        if (musicSlider.Exists())
        {
            musicSlider.onValueChanged += _onMusic;
        }
        if (sfxAndDialogsSlider.Exists())
        {
            sfxAndDialogsSlider.onValueChanged += _onSfx;
        }
    }

    protected override void Start()
    {
        // A slider moved by this tells its listener, which applies and stores the value again.
        if (musicSlider.Exists())
        {
            musicSlider.value = AudioManager.StoredVolume(Host, SaveKeys.MusicVolume);
        }
        if (sfxAndDialogsSlider.Exists())
        {
            sfxAndDialogsSlider.value = AudioManager.StoredVolume(Host, SaveKeys.EffectsVolume);
        }
    }

    protected override void OnDestroy()
    {
        if (musicSlider.Exists())
        {
            musicSlider.onValueChanged -= _onMusic;
        }
        if (sfxAndDialogsSlider.Exists())
        {
            sfxAndDialogsSlider.onValueChanged -= _onSfx;
        }
    }

    private void Apply(string parameter, SaveKey<float> key, float value, Slider? slider)
    {
        mixer.SetFloat(parameter, AudioMixer.LinearToDecibels(value));
        if (slider.Exists())
        {
            Host.Settings.Set(key, slider.value);
        }
    }
}
