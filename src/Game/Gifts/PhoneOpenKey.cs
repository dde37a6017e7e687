using Game.Dialogue;
using Game.Player;
using Platform.Input;
using Platform.Scenes;

namespace Game.Gifts;

/// <summary>
/// Opens the gift phone from the street with a key, while no dialogue is open. Amir stands still
/// while it is open: the walk buttons and keys are off until it closes.
/// </summary>
public sealed class PhoneOpenKey : Component
{
    public Key key = Key.P;
    public FetchGifts? fetchGifts;
    public PlayerControls? playerControls;

    private bool _holding;

    protected override void Update()
    {
        var phone = fetchGifts.Exists() ? fetchGifts.phone : null;
        if (!phone.Exists())
        {
            return;
        }
        if (_holding)
        {
            if (!phone.IsOpen)
            {
                SetControls(true);
                _holding = false;
            }
            return;
        }
        if (!Host.Input.KeyWentDown(key) || phone.IsOpen || DialogueOpen())
        {
            return;
        }
        var player = NewDialogueManager.Instance.Exists() ? NewDialogueManager.Instance.player : null;
        if (player.Exists())
        {
            player.StopMoving();
        }
        SetControls(false);
        _holding = true;
        fetchGifts!.Activate();
    }

    private static bool DialogueOpen()
    {
        var runner = NewDialogueManager.Instance;
        return runner.Exists() && runner.IsDialogueActive;
    }

    private void SetControls(bool on)
    {
        if (playerControls.Exists())
        {
            playerControls.enabled = on;
        }
    }
}
