/*
 * Builds the smallest scene in which the player can be moved: the movement component with its
 * animator, two buttons and the controls that join them. All of it is made in one batch so that
 * the references and limits are set before the components start. Tests press through Headless or
 * Tap, step frames, and read X, Walk and Run. Each fixture owns its host and must be disposed.
 */
using System.Numerics;
using Game.Player;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Ui;

namespace Game.Tests.Player;

/// <summary>A player on a street from -50 to 50 with its animator, the two walk buttons and the key bindings.</summary>
public sealed class PlayerFixture : IDisposable
{
    public PlayerFixture()
    {
        Headless = new HeadlessHost();
        var host = Headless.Host;
        host.Scenes.CreateScene("Test");
        host.BeginBatch();
        var playerObject = host.CreateObject("Player");
        // A size other than 1 lets tests see that turning flips the sign of X and keeps its
        // magnitude.
        playerObject.transform.localScale = new Vector3(2, 2, 1);
        Player = playerObject.AddComponent<NewPlayerMovement>();
        Animator = playerObject.AddComponent<Animator>();
        Player.animationController = Animator;
        Player.leftLimit = -50;
        Player.rightLimit = 50;
        LeftButton = host.CreateObject("Left").AddComponent<Button>();
        RightButton = host.CreateObject("Right").AddComponent<Button>();
        Controls = host.CreateObject("Controls").AddComponent<PlayerControls>();
        Controls.player = Player;
        Controls.leftButton = LeftButton;
        Controls.rightButton = RightButton;
        host.EndBatch();
        // Past the first double-press window, which counts from game time 0.
        Headless.StepSeconds(1);
    }

    public HeadlessHost Headless { get; }
    public NewPlayerMovement Player { get; }
    public Animator Animator { get; }
    public Button LeftButton { get; }
    public Button RightButton { get; }
    public PlayerControls Controls { get; }

    public float X => Player.transform.position.X;

    public bool Walk => Animator.GetBool("walk");

    public bool Run => Animator.GetBool("run");

    /// <summary>
    /// Presses and releases with no frame stepped in between, so it records a press time without
    /// moving the player. Callers step frames afterwards to set the gap before the next press.
    /// </summary>
    public void Tap(Button button)
    {
        Headless.HoldButton(button);
        Headless.ReleaseButton(button);
    }

    public void Dispose() => Headless.Dispose();
}
