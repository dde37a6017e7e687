using Platform.Hosting;

namespace Platform.Drawing;

/// <summary>Headless: nothing is drawn.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Draw(GameHost host) { }
}
