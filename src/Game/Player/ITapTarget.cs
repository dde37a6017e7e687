namespace Game.Player;

/// <summary>A thing of the world the player taps (the story's point, a delivery pin, the apprentice), which the keyboard reaches too.</summary>
public interface ITapTarget
{
    /// <summary>A tap now would begin something: shown, and not busy with the last one.</summary>
    bool TakesTap { get; }

    /// <summary>What a tap on it does, from the pointer or from a key.</summary>
    void Tap();
}
