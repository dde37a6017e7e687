using Platform.Scenes;

namespace Platform.Tests.Ui;

/// <summary>Has a method of the same name as <see cref="ClickRecorder"/>, so a call to it on their object is ambiguous.</summary>
public sealed class TwinRecorder : Component
{
    public void Count()
    {
    }
}
