using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Player;
using Game.Story;
using Platform.Scenes;

namespace Game.Economy;

/// <summary>
/// The apprentice in the street, with his pulsing marker: a tap walks the player up to him (his own walk,
/// at the player's walking speed), the two turn to each other, and then his coins are collected, or
/// without an apprentice the shop's apprentice panel opens. Taps are ignored while the player walks up.
/// </summary>
public sealed class ShagerdInteractionButton : Component, ITapTarget
{
    private const float ArriveDistance = 0.05f;

    public SceneObject? parentShopPanel;
    public SceneObject? shopPanel;
    public SceneObject? shopShagerdPanel;
    public SceneObject? spirteButton;
    public Transform? shagerdVisual;
    public float stopDistance = 3f;
    public float speed = 4f;
    public float amount = 0.1f;
    public Vector3 startScale;
    public bool isBusy;
    public bool isMoving;
    public Transform? player;
    public Vector3 targetPos;

    private NewPlayerMovement? _movement;

    public void OnReached()
    {
        var manager = Velm_NewShagerdManager.Instance;
        if (manager.Exists() && manager.CurrentShagerd.Type != ShagerdType.None)
        {
            Show(shopShagerdPanel);
            manager.CheckAndAddCoins();
        }
        else
        {
            Show(parentShopPanel);
            Show(shopPanel);
            Show(shopShagerdPanel);
        }
        if (_movement.Exists())
        {
            _movement.canMove = true;
        }
        isBusy = false;
    }

    protected override void Start()
    {
        startScale = spirteButton.Exists() ? spirteButton.transform.localScale : Vector3.One;
    }

    protected override void Update()
    {
        MarkerPulse.Apply(spirteButton, startScale, amount, speed, Host.Time.time);
        if (isMoving && player.Exists() && _movement.Exists())
        {
            Approach(_movement);
        }
    }

    /// <summary>Not while the player is walked up to him.</summary>
    public bool TakesTap => !isBusy && sceneObject.activeInHierarchy;

    protected override void OnTap() => Tap();

    /// <summary>Walks the player up to him, unless that is under way.</summary>
    public void Tap()
    {
        var runner = NewDialogueManager.Instance;
        var movement = runner.Exists() ? runner.player : null;
        if (isBusy || !movement.Exists())
        {
            return;
        }
        isBusy = true;
        isMoving = true;
        _movement = movement;
        player = movement.transform;
        var own = transform.position.X;
        var from = player.position;
        targetPos = new Vector3(from.X < own ? own - stopDistance : own + stopDistance, from.Y, from.Z);
        movement.canMove = false;
        movement.CancelManualInput();
        movement.StopMoving();
        movement.isHolding = false;
        movement.moveDirection = 0;
    }

    /// <summary>One step of the walk up: not held inside the player's walking limits, the two facing each other.</summary>
    private void Approach(NewPlayerMovement movement)
    {
        var walker = movement.transform;
        walker.position = ScriptedWalk.StepToward(walker.position, targetPos, movement.walkSpeed * Host.Time.deltaTime);
        SetWalking(movement, true);
        var playerLeftOfHim = transform.position.X - walker.position.X > 0;
        if (shagerdVisual.Exists())
        {
            Facing.Turn(shagerdVisual, right: !playerLeftOfHim);
        }
        movement.SetFacing(playerLeftOfHim ? 1 : -1);
        if (Vector3.Distance(walker.position, targetPos) > ArriveDistance)
        {
            return;
        }
        isMoving = false;
        SetWalking(movement, false);
        movement.SetFacing(walker.position.X < transform.position.X ? 1 : -1);
        OnReached();
    }

    private static void SetWalking(NewPlayerMovement movement, bool walking)
    {
        if (movement.animationController.Exists())
        {
            movement.animationController.SetBool("walk", walking);
        }
    }

    private static void Show(SceneObject? panel)
    {
        if (panel.Exists())
        {
            panel.SetActive(true);
        }
    }
}
