using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Root of an on-screen layout in the 1920 x 1080 reference canvas; higher order is on top.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;

    protected internal override void OnEnable() => Host.Drawing.Canvases.Add(this);

    protected internal override void OnDisable() => Host.Drawing.Canvases.Remove(this);
}
