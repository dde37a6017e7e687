using Platform.Audio;
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>
/// How the runner presents a line: the text typed out (paced by its voice clip), the speaker's portrait,
/// the voice and the background sounds. The runner keeps the flow (lines, taps, commands); the parts it
/// presents with are still its fields, which the content sets.
/// </summary>
internal sealed class DialoguePresentation(NewDialogueManager runner)
{
    private const float MinVoicedLetterDelay = 0.01f;
    private const float MaxVoicedLetterDelay = 0.15f;

    /// <summary>The emotion's picture, which may be missing: there is no fall-back to the idle face.</summary>
    public static Art? EmotionPicture(DialogueCharacterPortrait portrait, NewDialogueEmotion emotion) => emotion switch
    {
        NewDialogueEmotion.Asabani => portrait.angry,
        NewDialogueEmotion.Khoshal => portrait.happy,
        NewDialogueEmotion.Narahat => portrait.sad,
        _ => portrait.idle,
    };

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
            source.Play();
            runner.activeAmbientSources.Add(source);
        }
        if (line.stopAllAmbientSounds)
        {
            StopAmbientSounds();
        }
    }

    public void PlayVoice(NewDialogueLine line)
    {
        var voice = runner.voiceSource;
        if (line.voiceClip is not null && voice.Exists())
        {
            voice.Stop();
            voice.clip = line.voiceClip;
            voice.Play();
        }
    }

    /// <summary>The voice and every background sound stop.</summary>
    public void StopSounds()
    {
        if (runner.voiceSource.Exists())
        {
            runner.voiceSource.Stop();
        }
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

    /// <summary>Types the line out a letter at a time, over its voice clip's length when it has one.</summary>
    public IEnumerator<Wait> Type(NewDialogueLine line)
    {
        runner.isTyping = true;
        ClearText();
        var label = runner.dialogueText;
        var text = line.text;
        var delay = runner.typeSpeed;
        if (line.voiceClip is not null && text.Length > 0)
        {
            delay = Math.Clamp(line.voiceClip.length / text.Length, MinVoicedLetterDelay, MaxVoicedLetterDelay);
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
            runner.dialogueText.text = line.text;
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
            slot.art = EmotionPicture(portrait, line.emotion);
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
