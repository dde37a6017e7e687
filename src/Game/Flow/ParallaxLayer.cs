using Platform.Scenes;

namespace Game.Flow;

/// <summary>
/// A distant backdrop: its x follows the main camera by <see cref="factor"/> (0 stays put like the street,
/// 1 moves with the view), so far layers drift slower than the street in front of them.
/// </summary>
public sealed class ParallaxLayer : Component
{
    public float factor = 0.5f;

    // Where the layer stands while the camera is at x = 0.
    private float _originX;

    protected override void Awake() => _originX = transform.position.X;

    // Placed at once so the first drawn frame already shows the layer where it belongs.
    protected override void OnEnable() => Follow();

    // The camera eases in its own late update; a layer listed after it in the scene reads this frame's view.
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var cam = Host.Drawing.MainCamera;
        if (!cam.Exists())
        {
            return;
        }
        var position = transform.position;
        transform.position = position with { X = _originX + cam.transform.position.X * factor };
    }
}
