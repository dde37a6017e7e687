using System.Numerics;
using Game.Dialogue;
using Game.Flow;
using Game.Story;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Story;

/// <summary>
/// Plays the shipped story on a host by a player's input: walks with the arrow keys (pressed twice, to run)
/// until the step's point is in view and taps it, taps through every dialogue once its line is typed out,
/// pays at the purchase panel, and on the last step walks on into the zone at the end of the street. It
/// reads the game's state only to know when to press. Shared by the headless story tests and the window's
/// pictures of the story.
/// </summary>
public sealed class StoryDriver(GameHost host, ScriptedInput input, Vector2 screen, Action frame)
{
    private const float SecondsPerStep = 240f;
    private const float PointMargin = 0.15f;

    // A press on the dialogue panel's side of the sky: no button or marker is there.
    private readonly Vector2 _dialogueTap = new(screen.X / 2f, screen.Y * 0.3f);
    private Key _held = Key.None;

    /// <summary>Called once for each line of a dialogue when it is typed out, before the tap that leaves it.</summary>
    public Action<NewDialogueData, int>? OnLine { get; init; }

    private static NewDialogueManager Runner => NewDialogueManager.Instance!;

    private static ProgressManager Progress => ProgressManager.Instance!;

    /// <summary>Plays until the story has left the current step, or the end's label shows ("پایان").</summary>
    public void PlayStep()
    {
        var step = Progress.CurrentStepID;
        var limit = host.Time.time + SecondsPerStep;
        var lastLine = (Dialogue: (NewDialogueData?)null, Index: -1);
        while (Progress.CurrentStepID == step && !TheEndShows())
        {
            if (host.Time.time > limit)
            {
                throw new TimeoutException($"step {step} did not end within {SecondsPerStep} s: {Describe()}");
            }
            var dialogue = Runner.currentDialogue;
            if (dialogue is not null)
            {
                Release();
                if (!Runner.ignoreInput && !Runner.IsBlocked && !Runner.isTyping)
                {
                    if (lastLine != (dialogue, Runner.index))
                    {
                        lastLine = (dialogue, Runner.index);
                        OnLine?.Invoke(dialogue, Runner.index);
                    }
                    Tap(_dialogueTap);
                    continue;
                }
            }
            else if (PayTakesATap())
            {
                Tap(ToScreen(PurchasePanelManager.Instance!.buyButton!.GetComponent<UiRect>()!.CanvasRect));
                continue;
            }
            else if (InTheStreet() && Runner.player!.canMove)
            {
                if (step == StorySteps.Final)
                {
                    Walk(Key.Right);
                }
                else if (PointTakesATap())
                {
                    GoToThePoint();
                    continue;
                }
            }
            frame();
        }
        Release();
    }

    /// <summary>The end of the game: its word on the time-skip label.</summary>
    public static bool TheEndShows()
    {
        var label = ScreenFadeController.Instance?.timeSkipText;
        return label.Exists() && label.sceneObject.activeInHierarchy && label.text == "پایان";
    }

    /// <summary>The street's own camera is the one shown: no background view is up.</summary>
    public static bool InTheStreet()
    {
        var views = BackgroundSceneController.Instance;
        return !views.Exists() || !views.currentCamera.Exists() || views.currentCamera == views.gameplayCamera;
    }

    private static bool PayTakesATap()
    {
        var purchase = PurchasePanelManager.Instance;
        return purchase.Exists() && purchase.panel.Exists() && purchase.panel.activeInHierarchy && purchase.buyButton.Exists();
    }

    private static bool PointTakesATap()
    {
        var point = StepInteractionButton.Instance;
        return point.Exists() && point.sceneObject.activeInHierarchy && !point.isBusy
            && point.spriteButton.Exists() && point.spriteButton.activeInHierarchy && point._collider.Exists() && point._collider.enabled;
    }

    /// <summary>Walks (running) until the point is well inside the view, stands a moment, and taps its marker.</summary>
    private void GoToThePoint()
    {
        var point = StepInteractionButton.Instance!;
        var marker = point.spriteButton!.transform.position;
        var view = host.MainCamera!.WorldToViewportPoint(marker);
        if (view.X > PointMargin && view.X < 1f - PointMargin)
        {
            Release();
            Frames(20);
            Tap(ToScreen(point.spriteButton.transform.position));
            return;
        }
        Walk(marker.X > Runner.player!.transform.position.X ? Key.Right : Key.Left);
        frame();
    }

    /// <summary>Holds the key, pressed twice quickly the first time so Amir runs.</summary>
    private void Walk(Key key)
    {
        if (_held == key)
        {
            return;
        }
        Release();
        input.PressKey(key);
        frame();
        input.ReleaseKey(key);
        frame();
        input.PressKey(key);
        _held = key;
    }

    private void Release()
    {
        if (_held != Key.None)
        {
            input.ReleaseKey(_held);
            _held = Key.None;
        }
    }

    private void Tap(Vector2 at)
    {
        input.PressPointer(at);
        frame();
        input.ReleasePointer();
        frame();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            frame();
        }
    }

    private Vector2 ToScreen(RectF canvas) =>
        ViewGeometry.CanvasToScreen(ViewGeometry.Letterbox((int)screen.X, (int)screen.Y), canvas).Center;

    private Vector2 ToScreen(Vector3 world)
    {
        var v = host.MainCamera!.WorldToViewportPoint(world);
        return ViewGeometry.ViewportToScreen(ViewGeometry.Letterbox((int)screen.X, (int)screen.Y), new Vector2(v.X, v.Y));
    }

    private string Describe()
    {
        var dialogue = Runner.currentDialogue;
        var point = StepInteractionButton.Instance;
        return $"dialogue {dialogue?.id ?? "none"} line {Runner.index} (ignoreInput {Runner.ignoreInput}, blocked {Runner.IsBlocked}), "
            + $"player at {Runner.player?.transform.position.X:0.0} (canMove {Runner.player?.canMove}), in the street {InTheStreet()}, "
            + $"point at {point?.transform.position.X:0.0} (tappable {PointTakesATap()})";
    }
}
