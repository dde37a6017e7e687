using Game.Languages;
using Platform.Audio;
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>
/// How the runner presents a line: the text typed out (paced by its voice), the speaker's portrait,
/// the voice (<see cref="DialogueVoice"/>) and the background sounds. The runner keeps the flow (lines, taps, commands); the parts it
/// presents with are still its fields, which the content sets.
/// </summary>
internal sealed class DialoguePresentation(NewDialogueManager runner)
{
    private const float MinVoicedLetterDelay = 0.01f;
    private const float MaxVoicedLetterDelay = 0.15f;

    private readonly DialogueVoice _voice = new(runner.Host);

    /// <summary>The emotion's picture in the look the speaker is in now, which may be missing: there is no fall-back to the idle face.</summary>
    public static Art? EmotionPicture(DialogueCharacterPortrait portrait, NewDialogueEmotion emotion, List<Component> world) =>
        portrait.Face(emotion, portrait.LookIn(world));

    /// <summary>The line's background sounds start (or all stop, when it says so) and its voice plays.</summary>
    public void PlaySounds(NewDialogueLine line)
    {
        foreach (var ambient in line.ambientSounds)
        {
            if (ambient.clip is null)
            {
                continue;
            }
            var source = runner.sceneObject.AddComponent<AudioSource>();
            source.clip = ambient.clip;
            source.volume = ambient.volume;
            source.loop = ambient.loop;
            source.group = AudioGroup.Ambience;
            source.Play();
            runner.activeAmbientSources.Add(source);
        }
        if (line.stopAllAmbientSounds)
        {
            StopAmbientSounds();
        }
    }

    /// <summary>
    /// The line's voice: its own clip, or spoken for it in its speaker's voice, in the look he is in now (a
    /// younger self's); none for a silent line.
    /// </summary>
    public AudioClip? VoiceOf(NewDialogueLine line)
    {
        var look = line.voiceClip is null ? runner.portraitDB?.Get(line.speaker)?.LookIn(runner.Host.Drawing.World) : null;
        return _voice.ClipFor(line, look?.voice ?? runner.speakers?.VoiceOf(line.speaker));
    }

    /// <summary>A line with a voice cuts the one before; a silent line leaves it playing.</summary>
    public void PlayVoice(AudioClip? clip)
    {
        if (clip is not null && runner.voiceSource.Exists())
        {
            _voice.Play(runner.voiceSource, clip);
        }
    }

    /// <summary>The voice and every background sound stop.</summary>
    public void StopSounds()
    {
        _voice.Stop(runner.voiceSource);
        StopAmbientSounds();
    }

    public void StopAmbientSounds()
    {
        foreach (var source in runner.activeAmbientSources)
        {
            if (source.Exists())
            {
                source.Stop();
                runner.Host.Destroy(source);
            }
        }
        runner.activeAmbientSources.Clear();
    }

    /// <summary>Types the line out a letter at a time, over its voice's length when it has one.</summary>
    public IEnumerator<Wait> Type(NewDialogueLine line, AudioClip? voice)
    {
        runner.isTyping = true;
        ClearText();
        var label = runner.dialogueText;
        var text = GameLanguage.Line(runner.Host, line);
        var delay = runner.typeSpeed;
        if (voice is not null && text.Length > 0)
        {
            delay = Math.Clamp(voice.length / text.Length, MinVoicedLetterDelay, MaxVoicedLetterDelay);
        }
        if (label.Exists())
        {
            label.BeginTyping(text);
        }
        for (var i = 0; i <= text.Length; i++)
        {
            if (label.Exists())
            {
                label.text = label.TypedPrefix(i);
            }
            yield return Wait.ForSeconds(delay);
        }
        runner.isTyping = false;
    }

    /// <summary>The whole line at once, where typing stopped.</summary>
    public void ShowWhole(NewDialogueLine line)
    {
        if (runner.dialogueText.Exists())
        {
            runner.dialogueText.text = GameLanguage.Line(runner.Host, line);
        }
        runner.isTyping = false;
    }

    public void ClearText()
    {
        if (runner.dialogueText.Exists())
        {
            runner.dialogueText.text = "";
        }
    }

    /// <summary>The speaker's portrait in the emotion of the line, on its side, a frame after the last one went.</summary>
    public IEnumerator<Wait> ShowPortrait(NewDialogueLine line)
    {
        HidePortraits();
        yield return Wait.NextFrame;
        var portrait = runner.portraitDB?.Get(line.speaker);
        if (portrait is null)
        {
            yield break;
        }
        var slot = line.side == NewDialogueSide.Left ? runner.leftPortrait : runner.rightPortrait;
        if (slot.Exists())
        {
            slot.art = EmotionPicture(portrait, line.emotion, runner.Host.Drawing.World);
            slot.sceneObject.SetActive(true);
        }
    }

    public void HidePortraits()
    {
        if (runner.leftPortrait.Exists())
        {
            runner.leftPortrait.sceneObject.SetActive(false);
        }
        if (runner.rightPortrait.Exists())
        {
            runner.rightPortrait.sceneObject.SetActive(false);
        }
    }
}
