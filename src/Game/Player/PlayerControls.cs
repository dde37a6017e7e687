/*
 * Turns button and key edges into the same four handlers, which pass them to the player if there
 * is one. Buttons arrive through events subscribed while this component is enabled; keys are
 * polled in Update. No held state is kept here, since the player remembers a press until its
 * release.
 */
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Player;

/// <summary>Feeds the two on-screen walk buttons and the arrow and A/D keys to the player's press and release handlers.</summary>
public sealed class PlayerControls : Component
{
    public NewPlayerMovement? player;
    public Button? leftButton;
    public Button? rightButton;

    /// <summary>
    /// Made once in Awake, which has to come before OnEnable, so that subscribing and unsubscribing
    /// use the same delegates.
    /// </summary>
    private Action? _leftDown;
    private Action? _leftUp;
    private Action? _rightDown;
    private Action? _rightUp;

    protected override void Awake()
    {
        _leftDown = OnLeftDown;
        _leftUp = OnLeftUp;
        _rightDown = OnRightDown;
        _rightUp = OnRightUp;
    }

    protected override void OnEnable()
    {
        if (leftButton.Exists())
        {
            leftButton.onPointerDown += _leftDown;
            leftButton.onPointerUp += _leftUp;
        }
        if (rightButton.Exists())
        {
            rightButton.onPointerDown += _rightDown;
            rightButton.onPointerUp += _rightUp;
        }
    }

    /// <summary>
    /// Mirrors OnEnable. Without it, enabling again would subscribe twice, and one press would
    /// reach the player as two with no time between them, which counts as a double tap and starts a
    /// run.
    /// </summary>
    protected override void OnDisable()
    {
        if (leftButton.Exists())
        {
            leftButton.onPointerDown -= _leftDown;
            leftButton.onPointerUp -= _leftUp;
        }
        if (rightButton.Exists())
        {
            rightButton.onPointerDown -= _rightDown;
            rightButton.onPointerUp -= _rightUp;
        }
    }

    protected override void Update()
    {
        var input = Host.Input;
        // Arrow and letter share one call, so both going down in one frame make a single press.
        if (input.KeyWentDown(Key.Left) || input.KeyWentDown(Key.A))
        {
            OnLeftDown();
        }
        if (input.KeyWentDown(Key.Right) || input.KeyWentDown(Key.D))
        {
            OnRightDown();
        }
        // Releases come after presses, so a key pressed and released within one frame leaves the
        // player standing.
        if (input.KeyWentUp(Key.Left) || input.KeyWentUp(Key.A))
        {
            OnLeftUp();
        }
        if (input.KeyWentUp(Key.Right) || input.KeyWentUp(Key.D))
        {
            OnRightUp();
        }
    }

    private void OnLeftDown()
    {
        if (player.Exists())
        {
            player.LeftPointerDown();
        }
    }

    private void OnLeftUp()
    {
        if (player.Exists())
        {
            player.LeftPointerUp();
        }
    }

    private void OnRightDown()
    {
        if (player.Exists())
        {
            player.RightPointerDown();
        }
    }

    private void OnRightUp()
    {
        if (player.Exists())
        {
            player.RightPointerUp();
        }
    }
}
