using Game.Dialogue;
using Platform.Drawing;

namespace Game.Flow;

/// <summary>One background view: its camera, and the dialogue it plays once shown, after an optional intro animation.</summary>
public sealed class BackgroundCamera
{
    public string id = "";
    public Camera? cam;
    public NewDialogueData? dialogue;
    public float dialogueDelay = 1f;
    public Animator? introAnimator;
    public string introBoolName = "bidar";
    public float introWaitTime = 2f;
}
