using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;

namespace Platform.Tests.Hosting;

/// <summary>Input source and renderer that note when the frame polls and draws.</summary>
public sealed class FrameRecorder : IInputSource, IRenderer
{
    public List<string> Journal { get; set; } = [];
    public ScriptedInput Pointer { get; } = new();

    public void Poll(InputState input)
    {
        Journal.Add("poll");
        Pointer.Poll(input);
    }

    public void Draw(GameHost host) => Journal.Add("draw");
}
