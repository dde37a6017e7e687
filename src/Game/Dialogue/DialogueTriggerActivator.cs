using Game.Story;
using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>Switches an object on (a trigger zone, usually) once the story reaches its step; it never switches it off.</summary>
public sealed class DialogueTriggerActivator : Component
{
    public int targetStep;
    public SceneObject? targetObject;
    public bool activated;

    protected override void Update()
    {
        if (activated)
        {
            return;
        }
        var progress = ProgressManager.Instance;
        if (!progress.Exists() || progress.CurrentStepID != targetStep)
        {
            return;
        }
        if (targetObject.Exists())
        {
            targetObject.SetActive(true);
        }
        activated = true;
    }
}
