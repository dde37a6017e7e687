using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Delivery;

/// <summary>
/// Keeps its object at the world point under the centre of an on-screen rectangle, after the camera has
/// moved and zoomed, so that things of the street can fly to a piece of the HUD.
/// </summary>
public sealed class UiWorldAnchor : Component
{
    public UiRect? rect;

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var cam = Host.MainCamera;
        if (!rect.Exists() || !cam.Exists())
        {
            return;
        }
        var viewport = ViewGeometry.CanvasToViewport(rect.CanvasRect.Center);
        transform.position = cam.ViewportToWorldPoint(new Vector3(viewport, 0f)) with { Z = 0f };
    }
}
