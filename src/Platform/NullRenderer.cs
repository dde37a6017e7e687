namespace Platform;

/// <summary>Headless: nothing is drawn.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Draw(GameHost host) { }
}
