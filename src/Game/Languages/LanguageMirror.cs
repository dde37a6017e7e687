using Platform.Scenes;
using Platform.Ui;

namespace Game.Languages;

/// <summary>
/// A part of the interface laid out for Persian, mirrored left for right while the game is in English: every
/// rectangle under this object takes its mirror image (its anchors, pivot and place across), so what stands
/// where reading starts (a row's icon and label, a card's close button) stands on the left. The labels'
/// own alignment follows their text.
/// </summary>
public sealed class LanguageMirror : Component
{
    /// <summary>Moved across as a whole, their insides kept as they are (a pair of arrow keys still reads left, right).</summary>
    public List<UiRect> whole = [];

    /// <summary>Pictures that point the way back or on (a back arrow): their art drawn mirrored too.</summary>
    public List<Image> pointing = [];

    private readonly List<UiRect> _rects = [];
    private bool _mirrored;
    private Action? _changed;

    public bool Mirrored => _mirrored;

    protected override void OnEnable()
    {
        _changed ??= Apply;
        GameLanguage.Listen(Host, _changed);
        Apply();
    }

    protected override void OnDisable()
    {
        if (_changed is not null)
        {
            GameLanguage.StopListening(Host, _changed);
        }
    }

    private void Apply()
    {
        var wanted = GameLanguage.IsEnglish(Host);
        if (wanted == _mirrored)
        {
            return;
        }
        _mirrored = wanted;
        foreach (var image in pointing)
        {
            image.mirrored = wanted;
        }
        _rects.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).sceneObject.GetComponentsInChildren(_rects, includeInactive: true);
        }
        foreach (var rect in _rects)
        {
            if (InsideWhole(rect))
            {
                continue;
            }
            var min = rect.anchorMin;
            var max = rect.anchorMax;
            rect.anchorMin = new(1f - max.X, min.Y);
            rect.anchorMax = new(1f - min.X, max.Y);
            rect.pivot = new(1f - rect.pivot.X, rect.pivot.Y);
            rect.anchoredPosition = new(-rect.anchoredPosition.X, rect.anchoredPosition.Y);
        }
    }

    private bool InsideWhole(UiRect rect)
    {
        for (var parent = rect.transform.parent; parent is not null && parent != transform; parent = parent.parent)
        {
            if (parent.sceneObject.GetComponent<UiRect>() is { } around && whole.Contains(around))
            {
                return true;
            }
        }
        return false;
    }
}
