using Game.Dialogue;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>One background view: its camera, and the dialogue it plays once shown, after an optional intro animation; whether it is a memory.</summary>
public sealed class BackgroundCamera
{
    public string id = "";
    public Camera? cam;
    public NewDialogueData? dialogue;
    public float dialogueDelay = 1f;
    public Animator? introAnimator;
    public string introBoolName = "bidar";
    public float introWaitTime = 2f;

    /// <summary>Where the speakers' feet stand, in y from the view's camera: its dialogue frames them above the panel.</summary>
    public float feet = -1.15f;

    /// <summary>What frames the picture (a memory's darkened edges): it keeps to the view's edges as the camera looks down.</summary>
    public Transform? frame;

    /// <summary>A view of the past: entered and left through the memory's own fade (to its warm light, not to black).</summary>
    public bool memory;
}
