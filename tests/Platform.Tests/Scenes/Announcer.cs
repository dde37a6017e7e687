namespace Platform.Tests.Scenes;

/// <summary>A plain C# event, the way the game's managers announce changes.</summary>
public sealed class Announcer
{
    public event Action? Changed;

    public void Raise() => Changed?.Invoke();
}
