using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>
/// A prop of the street that the story shows and takes away by named events (a step's start event, a
/// dialogue line's key): the landlord's notice on a door. Sits on an object that stays active, beside
/// the prop it switches.
/// </summary>
public sealed class NamedEventProp : Component
{
    public SceneObject? prop;
    public string showOn = "";
    public string hideOn = "";

    private Action? _show;
    private Action? _hide;

    protected override void Awake()
    {
        _show = () => Set(true);
        _hide = () => Set(false);
        if (showOn.Length > 0)
        {
            NewDialogueEvents.Register(showOn, _show);
        }
        if (hideOn.Length > 0)
        {
            NewDialogueEvents.Register(hideOn, _hide);
        }
    }

    protected override void OnDestroy()
    {
        // The registry lives for the whole run; this scene does not.
        if (_show is not null && showOn.Length > 0)
        {
            NewDialogueEvents.Unregister(showOn, _show);
        }
        if (_hide is not null && hideOn.Length > 0)
        {
            NewDialogueEvents.Unregister(hideOn, _hide);
        }
    }

    private void Set(bool shown)
    {
        if (prop.Exists())
        {
            prop.SetActive(shown);
        }
    }
}
