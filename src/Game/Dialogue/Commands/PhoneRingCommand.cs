using Platform.Routines;
using Platform.Scenes;

namespace Game.Dialogue.Commands;

/// <summary>"PHONE_RING": rings the runner's phone from its start and goes on when it has stopped; without a phone, at once.</summary>
public sealed class PhoneRingCommand : IRoutineCommand
{
    public IEnumerator<Wait> Run(NewDialogueManager runner, string key)
    {
        var ring = runner.phoneRingSource;
        if (!ring.Exists())
        {
            yield break;
        }
        ring.Stop();
        ring.Play();
        while (ring.Exists() && ring.isPlaying)
        {
            yield return Wait.NextFrame;
        }
    }
}
