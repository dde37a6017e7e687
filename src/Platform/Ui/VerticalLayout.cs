using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Stacks its shown children from its top edge down, <see cref="spacing"/> apart; a hidden child takes no
/// room. The children are anchored to the top edge with their pivots at their tops.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float spacing;

    protected internal override void OnEnable() => Arrange();

    // After the frame's updates, which may have shown or hidden a child, and before drawing.
    protected internal override void LateUpdate() => Arrange();

    private void Arrange()
    {
        var below = 0f;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            var rect = child.GetComponent<UiRect>();
            if (!child.activeSelf || rect is null)
            {
                continue;
            }
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -below);
            below += rect.sizeDelta.Y * child.transform.localScale.Y + spacing;
        }
    }
}
