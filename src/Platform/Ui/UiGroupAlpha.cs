using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Fades a piece of UI as a whole: every image and label on this object and below it is drawn with
/// its colour's alpha multiplied by the alphas of the enabled groups on the way up to the canvas.
/// </summary>
public sealed class UiGroupAlpha : Component
{
    public float alpha = 1f;

    /// <summary>The opacity factor for whatever is drawn on this object: 1 with no group above it.</summary>
    public static float Of(SceneObject obj)
    {
        var product = 1f;
        for (var t = obj.transform; t is not null; t = t.parent)
        {
            var group = t.sceneObject.GetComponent<UiGroupAlpha>();
            if (group is not null && group.enabled)
            {
                product *= Math.Clamp(group.alpha, 0f, 1f);
            }
        }
        return product;
    }
}
