using Platform.Scenes;

namespace Platform.Tests.Ui;

/// <summary>Methods a scene's buttons call, and ones they cannot.</summary>
public sealed class ClickRecorder : Component
{
    public List<string> Heard { get; } = [];

    public void Count() => Heard.Add("count");

    public void Say(string word) => Heard.Add("say " + word);

    public int Total() => Heard.Count;
}
