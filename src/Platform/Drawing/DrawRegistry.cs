using Platform.Scenes;
using Platform.Ui;

namespace Platform.Drawing;

/// <summary>What is on screen: enabled cameras, world drawables (sprites, rigs, particles, texts), UI canvases and labels.</summary>
public sealed class DrawRegistry
{
    public List<Camera> Cameras { get; } = [];
    public List<Component> World { get; } = [];
    public List<Canvas> Canvases { get; } = [];

    /// <summary>The enabled labels, laid out by the frame.</summary>
    internal List<ILaidOutLabel> Labels { get; } = [];

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var camera in Cameras)
            {
                if (best is null || camera.depth > best.depth)
                {
                    best = camera;
                }
            }
            return best;
        }
    }

    /// <summary>Draw order of a world drawable: higher is drawn later, on top.</summary>
    public static int SortingOrderOf(Component c) => c switch
    {
        SpriteRenderer s => s.sortingOrder,
        Skeleton k => k.sortingOrder,
        ParticleEffect p => p.sortingOrder,
        WorldText t => t.sortingOrder,
        _ => 0,
    };
}
