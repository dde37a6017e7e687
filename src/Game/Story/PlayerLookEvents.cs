using Game.Dialogue;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Story;

/// <summary>
/// The story's named events that change what Amir wears: one gives him his own clothes back (he hands
/// the thief's outfit back), one puts his father's cap on his own look's head (its rig swapped for the
/// capped one, which poses the same bones).
/// </summary>
public sealed class PlayerLookEvents : Component
{
    public PlayerSwitcher? switcher;
    public string ownClothesEvent = "";

    public Skeleton? normalSkeleton;
    public Rig? capRig;
    public string capEvent = "";

    private Action? _ownClothes;
    private Action? _cap;

    protected override void Awake()
    {
        _ownClothes = OwnClothes;
        _cap = Cap;
        Listen(ownClothesEvent, _ownClothes, true);
        Listen(capEvent, _cap, true);
    }

    protected override void OnDestroy()
    {
        // The registry lives for the whole run; this scene does not.
        Listen(ownClothesEvent, _ownClothes, false);
        Listen(capEvent, _cap, false);
    }

    private static void Listen(string key, Action? action, bool on)
    {
        if (key.Length == 0 || action is null)
        {
            return;
        }
        if (on)
        {
            NewDialogueEvents.Register(key, action);
        }
        else
        {
            NewDialogueEvents.Unregister(key, action);
        }
    }

    private void OwnClothes()
    {
        if (switcher.Exists())
        {
            switcher.ActivateNormal();
        }
    }

    private void Cap()
    {
        if (normalSkeleton.Exists() && capRig is not null)
        {
            normalSkeleton.rig = capRig;
        }
    }
}
