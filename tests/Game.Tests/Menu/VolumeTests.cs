/*
 * Checks how slider values become mixer levels and stored values, and what a later run reads back.
 * Each run is a new headless host over the same temporary folder, and the runs of a test share
 * nothing else. A launch replaces the host, so the sliders of the run before are stale and a test
 * must take the ones it gets back. Music and effects are stored in the settings and voices in the
 * preferences; a value lasts into the next run only if its own store was saved.
 */
using Game.Menu;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Ui;

namespace Game.Tests.Menu;

/// <summary>The two volume sliders, the mixer's levels in decibels, and the stored values across runs.</summary>
public sealed class VolumeTests : IDisposable
{
    /// <summary>
    /// One folder for each test instance, so restarts within a test share their files and separate
    /// tests do not.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-volume-test-").FullName;
    private HeadlessHost? _headless;

    public void Dispose()
    {
        // The host goes before the folder it works in; it is null if no run was ever started.
        _headless?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private GameHost Host => _headless!.Host;

    /// <summary>A run: the audio manager, then a settings panel whose sliders go from 0.0001 to 1, started.</summary>
    private (Slider Music, Slider Sfx) Launch()
    {
        // Ends the run before without saving, so only what a test saved itself reaches the next
        // one.
        _headless?.Dispose();
        _headless = new HeadlessHost(_folder);
        var host = _headless.Host;
        // The batch keeps the construction together, so VolumeSetting has its sliders by the time
        // it starts.
        host.BeginBatch();
        host.CreateObject("AudioManager").AddComponent<AudioManager>();
        var panel = host.CreateObject("SettingPanel");
        var music = Slider(host, "Music", panel);
        var sfx = Slider(host, "Sfx", panel);
        // The sliders are hidden, so VolumeSetting has to fill them through its references while
        // they are inactive.
        panel.SetActive(false);
        var settings = host.CreateObject("Settings").AddComponent<VolumeSetting>();
        settings.musicSlider = music;
        settings.sfxAndDialogsSlider = sfx;
        host.EndBatch();
        _headless.Step();
        return (music, sfx);
    }

    private static Slider Slider(GameHost host, string name, Platform.Scenes.SceneObject parent)
    {
        var slider = host.CreateObject(name, parent.transform).AddComponent<Slider>();
        // The lowest value is just above zero because the logarithm of 0 has no finite level;
        // 0.0001 gives -80 dB.
        slider.minValue = AudioManager.MinVolume;
        slider.maxValue = 1f;
        return slider;
    }

    /// <summary>
    /// An unknown parameter gives NaN, which matches none of the expected levels, so a misspelt
    /// name fails the test.
    /// </summary>
    private float Level(string parameter) => Host.Audio.Mixer.GetFloat(parameter, out var db) ? db : float.NaN;

    [Fact]
    public void TheFirstLaunchIsAtFullVolumeWithBothSlidersAtTheirRightEnd()
    {
        var (music, sfx) = Launch();

        Assert.Equal((1f, 1f), (music.value, sfx.value));
        Assert.Equal((0f, 0f), (Level("MusicVolume"), Level("SFXVolume")));
        // The fallback of -1 can't pass for 1, so the first launch must have stored the value
        // itself.
        Assert.Equal(1f, Host.Settings.GetFloat("MusicVolume", -1f));
    }

    /// <summary>
    /// The level is 20 times the base-ten logarithm of the value: 0.5 gives about -6.0206, 0.1
    /// gives -20 and 0.0001 gives -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(AudioManager.MinVolume, -80f)]
    public void ASliderSetsItsMixerLevelInDecibelsAndStoresItsValue(float value, float decibels)
    {
        var (music, sfx) = Launch();

        music.value = value;
        sfx.value = value;

        Assert.Equal(decibels, Level("MusicVolume"), 3);
        Assert.Equal(decibels, Level("SFXVolume"), 3);
        Assert.Equal(value, Host.Settings.GetFloat("MusicVolume"));
        Assert.Equal(value, Host.Settings.GetFloat("SFXVolume"));
    }

    [Fact]
    public void TheMusicAtHalfHoldsAfterARestartOnceTheStoreHasBeenSaved()
    {
        var (music, _) = Launch();
        music.value = 0.5f;
        // Nothing saved yet: the next run starts at full volume.
        (music, _) = Launch();
        Assert.Equal(1f, music.value);

        music.value = 0.5f;
        Host.Settings.Save();
        (music, var sfx) = Launch();

        Assert.Equal(0.5f, music.value);
        Assert.Equal(-6.0206f, Level("MusicVolume"), 3);
        Assert.Equal((1f, 0f), (sfx.value, Level("SFXVolume")));
    }

    [Fact]
    public void TheVoicesSliderSetsTheVoicesUnderTheEffectsAndHoldsInThePreferencesAfterARestart()
    {
        var voice = LaunchWithVoices();
        Assert.Equal(1f, voice.value);
        Assert.Equal(0f, Level("VoiceVolume"));

        voice.value = 0.5f;
        Assert.Equal(-6.0206f, Level("VoiceVolume"), 3);
        Assert.Equal(0.5f, Host.Preferences.GetFloat("VoiceVolume"));
        Assert.False(Host.Settings.HasKey("VoiceVolume"));
        Host.Preferences.Save();
        voice = LaunchWithVoices();

        Assert.Equal(0.5f, voice.value);
        Assert.Equal(-6.0206f, Level("VoiceVolume"), 3);
    }

    /// <summary>A run whose settings panel has the voices' slider too.</summary>
    private Slider LaunchWithVoices()
    {
        // Launch comes first because it replaces the host and brings the audio manager. Its
        // VolumeSetting has no voice slider and the one added here has only that, so the component
        // must cope with sliders left unset.
        Launch();
        Host.BeginBatch();
        var voice = Slider(Host, "Voice", Host.CreateObject("VoicePanel"));
        var settings = Host.CreateObject("VoiceSettings").AddComponent<VolumeSetting>();
        settings.voiceSlider = voice;
        Host.EndBatch();
        _headless!.Step();
        return voice;
    }

    /// <summary>
    /// Numbers outside the range go to the nearer end, so -3 and 0 become 0.0001 and 7 becomes 1.
    /// NaN has no nearer end and becomes full volume.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-3f, AudioManager.MinVolume)]
    [InlineData(0f, AudioManager.MinVolume)]
    [InlineData(7f, 1f)]
    public void AStoredValueNoSliderCanHoldIsBroughtIntoRangeWithAWarning(float stored, float used)
    {
        // This host has no audio manager, so the bad value is saved as it is; Launch then disposes
        // the host and reads the value in a new one.
        _headless = new HeadlessHost(_folder);
        Host.Settings.SetFloat("MusicVolume", stored);
        Host.Settings.Save();

        var (music, _) = Launch();

        Assert.Equal(used, music.value);
        Assert.Equal(AudioMixer.LinearToDecibels(used), Level("MusicVolume"));
        Assert.Contains(_headless!.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("The setting \"MusicVolume\" holds"));
    }
}
