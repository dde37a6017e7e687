using Platform.Scenes;

namespace Platform.Tests.Content;

/// <summary>Fails the test if it is ever woken: the content check must build scenes without waking them.</summary>
public sealed class ContentAlarm : Component
{
    protected override void Awake() => throw new InvalidOperationException("The content check woke a component.");
}
