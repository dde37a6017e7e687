using Platform.Hosting;

namespace Platform.Drawing;

/// <summary>Draws the frame at its end; the window backend implements it.</summary>
public interface IRenderer
{
    void Draw(GameHost host);
}
