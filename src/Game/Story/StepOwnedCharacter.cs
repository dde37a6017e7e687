using Platform.Scenes;

namespace Game.Story;

/// <summary>An author's note on a scene object naming the story step it belongs to.</summary>
public sealed class StepOwnedCharacter : Component
{
    public int stepID;
}
