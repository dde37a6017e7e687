using Platform.Audio;
using Platform.Audio.Voices;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>
/// The voice of each line: the clip the line names, or one spoken for it in the speaker's timbre and the
/// line's feeling. A spoken clip is made when its line is shown (its length at once, its samples ahead on the
/// sound card's workers) and let go when the next voice starts or the dialogue closes, so a dialogue never
/// keeps more than the line it plays.
/// </summary>
public sealed class DialogueVoice(GameHost host)
{
    private AudioClip? _spoken;
    private AudioClip? _made;

    /// <summary>
    /// How a feeling bends the voice: angry faster and louder, upset slower and softer, happy brighter and higher,
    /// weeping slowest and softest, breaking upwards, through breath.
    /// </summary>
    public static VoiceMood MoodOf(NewDialogueEmotion emotion) => emotion switch
    {
        NewDialogueEmotion.Asabani => new VoiceMood(1.2f, 3f, 1.5f, 1.4f, 0.3f, 0f),
        NewDialogueEmotion.Khoshal => new VoiceMood(1.08f, 1f, 2f, 1.35f, 0.2f, 0f),
        NewDialogueEmotion.Narahat => new VoiceMood(0.8f, -3f, -1.5f, 0.6f, -0.2f, 0.15f),
        NewDialogueEmotion.Geryan => new VoiceMood(0.7f, -4f, 1f, 0.8f, -0.25f, 0.35f),
        _ => VoiceMood.Calm,
    };

    /// <summary>
    /// The line's clip: its own recording wins; otherwise spoken in <paramref name="timbre"/> (the speaker's
    /// voice in the look he is in), or none without one.
    /// </summary>
    public AudioClip? ClipFor(NewDialogueLine line, VoiceTimbre? timbre)
    {
        if (line.voiceClip is not null)
        {
            return line.voiceClip;
        }
        if (timbre is null)
        {
            return null;
        }
        var clip = VoiceSynth.Clip("voice:" + line.speaker, line.text, timbre, MoodOf(line.emotion), Seed(line));
        if (clip is not null)
        {
            host.Audio.Device.Preload(clip);
        }
        _made = clip;
        return clip;
    }

    /// <summary>Plays the clip from its start on the source, cutting the voice before it.</summary>
    public void Play(AudioSource source, AudioClip clip)
    {
        Stop(source);
        source.clip = clip;
        source.Play();
        _spoken = clip == _made ? clip : null;
    }

    /// <summary>Stops the voice and lets go of a spoken clip.</summary>
    public void Stop(AudioSource? source)
    {
        if (source.Exists())
        {
            source.Stop();
            if (source.clip == _spoken)
            {
                source.clip = null;
            }
        }
        if (_spoken is not null)
        {
            host.Audio.Device.Release(_spoken);
            _spoken = null;
        }
    }

    // The same line always sounds the same.
    private static int Seed(NewDialogueLine line)
    {
        var hash = 2166136261u ^ (uint)line.speaker;
        foreach (var c in line.text)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return (int)hash;
    }
}
