using Game.Dialogue;
using Game.Flow;
using Game.Saves;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Player;

/// <summary>
/// A small hint of the keys for a new player: how to walk while Amir can walk on the street, how to go on
/// while a dialogue waits (the intro's first line among them). Each part goes once it has been done; when the player has walked and gone on in a
/// dialogue the hint fades out for good (remembered in the preferences).
/// </summary>
public sealed class KeyHint : Component
{
    public NewPlayerMovement? player;
    public SceneObject? walkRow;
    public SceneObject? dialogueRow;
    public UiGroupAlpha? group;

    /// <summary>
    /// Where the hint stands while a dialogue waits (its anchored height, canvas units): in the band at the top that a
    /// dialogue's shot keeps clear, where no speaker stands; the walking keys keep the authored place.
    /// </summary>
    public float dialogueY = -40f;

    /// <summary>Seconds before it first shows, so it does not arrive with the street's fade-in.</summary>
    public float delay = 1.5f;

    /// <summary>Seconds to fade in or out.</summary>
    public float fadeSeconds = 0.5f;

    private SceneObject? _shown;
    private UiRect? _rect;
    private float _authoredY;
    private float _age;
    private bool _learnt;

    public bool Walked { get; private set; }
    public bool WentOn { get; private set; }

    /// <summary>The hint's box while it can be seen, or null.</summary>
    public UiRect? Seen => group.Exists() && group.alpha > 0f && _shown.Exists() && sceneObject.activeInHierarchy ? _rect : null;

    protected override void Start()
    {
        _learnt = Host.Preferences.Get(SaveKeys.KeyHintLearnt) == 1;
        _rect = GetComponent<UiRect>();
        _authoredY = _rect.Exists() ? _rect.anchoredPosition.Y : 0f;
        Show(null);
        if (group.Exists())
        {
            group.alpha = 0f;
        }
    }

    protected override void Update()
    {
        if (_learnt || !group.Exists())
        {
            sceneObject.SetActive(false);
            return;
        }
        var runner = NewDialogueManager.Instance;
        var talking = runner.Exists() && runner.currentDialogue is not null;
        Walked |= player.Exists() && player.IsMoving;
        // A line has been left when the runner has moved past one: it counts from 0 again at each dialogue.
        WentOn |= talking && runner!.index > 0;
        // From the intro's first line on; the walking keys only on the street.
        var views = BackgroundSceneController.Instance;
        var onTheStreet = !views.Exists() || !views.ViewShown;
        var wanted = talking && !WentOn ? dialogueRow
            : !talking && !Walked && onTheStreet && player.Exists() && player.canMove ? walkRow
            : null;
        _age += Host.Time.deltaTime;
        // Another row fades the one shown out first, then comes in.
        var target = wanted is not null && wanted == _shown && _age >= delay ? 1f : 0f;
        var step = Host.Time.deltaTime / MathF.Max(0.01f, fadeSeconds);
        group!.alpha = target > group.alpha ? MathF.Min(target, group.alpha + step) : MathF.Max(target, group.alpha - step);
        if (group.alpha <= 0f && wanted != _shown)
        {
            Show(wanted);
        }
        if (Walked && WentOn && group.alpha <= 0f)
        {
            _learnt = true;
            Host.Preferences.Set(SaveKeys.KeyHintLearnt, 1);
            Host.Preferences.Save();
        }
    }

    private void Show(SceneObject? row)
    {
        _shown = row;
        SetActive(walkRow, row is not null && row == walkRow);
        SetActive(dialogueRow, row is not null && row == dialogueRow);
        if (_rect.Exists())
        {
            _rect.anchoredPosition = _rect.anchoredPosition with { Y = row is not null && row == dialogueRow ? dialogueY : _authoredY };
        }
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.Exists() && obj.activeSelf != active)
        {
            obj.SetActive(active);
        }
    }
}
