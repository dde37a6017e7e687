/*
 * Runs the ring as a routine that a trigger zone waits on before starting its dialogue, with the
 * holds kept as flags on the dialogue runner.
 */
using Platform.Audio;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>Rings the phone once through, holding the player and the dialogue's input until it stops.</summary>
public sealed class PhoneEventController : Component
{
    public static PhoneEventController? Instance { get; private set; }

    public AudioSource? phoneSource;
    public AudioClip? ringClip;

    public IEnumerator<Wait> PlayRoutine()
    {
        var runner = NewDialogueManager.Instance;
        Hold(runner, true);
        if (phoneSource.Exists())
        {
            phoneSource.Stop();
            phoneSource.clip = ringClip;
            phoneSource.Play();
        }
        // With no source the loop is skipped and the hold ends in the same step.
        while (phoneSource.Exists() && phoneSource.isPlaying)
        {
            yield return Wait.NextFrame;
        }
        Hold(runner, false);
    }

    protected override void Awake() => Instance = this;

    private static void Hold(NewDialogueManager? runner, bool hold)
    {
        if (!runner.Exists())
        {
            return;
        }
        if (runner.player.Exists())
        {
            // Release restores no earlier value: canMove turns true even if the caller had cleared
            // it, until StartDialogue clears it again.
            runner.player.canMove = !hold;
        }
        // IsBlocked stops only NextLine; ignoreInput also keeps Tap from skipping the typing.
        runner.ignoreInput = hold;
        runner.IsBlocked = hold;
    }
}
