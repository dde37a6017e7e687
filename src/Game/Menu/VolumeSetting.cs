using Game.Saves;
using Platform.Audio;
using Platform.Scenes;
using Platform.Storage;
using Platform.Ui;

namespace Game.Menu;

/// <summary>
/// The volume sliders: music, effects (the voices and the ambience under them), and the dialogue voices
/// within the effects. Each change sets the mixer's level in decibels and stores the slider's value. The
/// stores are not saved here; a value is written with its store's next save.
/// </summary>
public sealed class VolumeSetting : Component
{
    public Slider? musicSlider;
    public Slider? sfxAndDialogsSlider;
    public Slider? voiceSlider;

    private Action<float>? _onMusic;
    private Action<float>? _onSfx;
    private Action<float>? _onVoice;

    public AudioMixer mixer => Host.Audio.Mixer;

    public void SetMusicVolume(float value) => Apply(AudioMixer.MusicParameter, SaveKeys.MusicVolume, value, musicSlider);

    public void SetSFXVolume(float value) => Apply(AudioMixer.SfxParameter, SaveKeys.EffectsVolume, value, sfxAndDialogsSlider);

    public void SetVoiceVolume(float value) => Apply(AudioMixer.VoiceParameter, SaveKeys.VoiceVolume, value, voiceSlider);

    protected override void Awake()
    {
        _onMusic = SetMusicVolume;
        _onSfx = SetSFXVolume;
        _onVoice = SetVoiceVolume;
        if (musicSlider.Exists())
        {
            musicSlider.onValueChanged += _onMusic;
        }
        if (sfxAndDialogsSlider.Exists())
        {
            sfxAndDialogsSlider.onValueChanged += _onSfx;
        }
        if (voiceSlider.Exists())
        {
            voiceSlider.onValueChanged += _onVoice;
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
        if (voiceSlider.Exists())
        {
            voiceSlider.value = AudioManager.StoredVolume(Host, SaveKeys.VoiceVolume);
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
        if (voiceSlider.Exists())
        {
            voiceSlider.onValueChanged -= _onVoice;
        }
    }

    private void Apply(string parameter, SaveKey<float> key, float value, Slider? slider)
    {
        mixer.SetFloat(parameter, AudioMixer.LinearToDecibels(value));
        if (slider.Exists())
        {
            (key.File == SaveFile.Preferences ? Host.Preferences : Host.Settings).Set(key, slider.value);
        }
    }
}
