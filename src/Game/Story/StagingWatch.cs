using System.Numerics;
using System.Text.RegularExpressions;
using Game.Characters;
using Game.Delivery;
using Game.Dialogue;
using Game.Flow;
using Game.Player;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Story;

/// <summary>
/// The staging check's eyes while the story plays, in whatever view and at whatever text size: looked at after each
/// frame, it reports what a player would see wrong while a line of a dialogue is shown, the panel up and the screen
/// uncovered. Once the shot has settled (the line typed out, the camera still): the speaker, standing still, not whole
/// in the frame above the panel; a figure under a portrait box, a chip, the name plate or the keys' hint; two figures standing inside
/// each other, or one inside something nobody stands in (<see cref="KeepClear"/>); the mission panel shown over the
/// dialogue. At any moment of a line: a car driving into the frame above the panel that was not in it when the
/// dialogue opened. Each fault is told once for its dialogue, at the line it is first seen on. <see cref="StagingCheck"/>
/// is the other half, read from the content as it loads.
/// </summary>
public sealed class StagingWatch(GameHost host)
{
    // Two still figures that share more than this of the narrower one's width stand inside each other (less is one a
    // step behind the other); figures whose feet are farther apart than this in height stand on different ground.
    private const float Inside = 0.5f;
    private const float SameGround = 0.25f;

    // Less overlap than this, canvas units, is a hair's touch, not a figure under a box.
    private const float Touch = 4f;

    // Moved less than this between two frames, the camera is still; between two looks, a figure.
    private const float Still = 0.002f;

    // Seconds between two looks at a settled shot.
    private const float LookEvery = 0.25f;

    // The numbers in a fault (where its feet stand, how far apart): the same fault on another frame has others.
    private static readonly Regex Numbers = new(@"-?\d+(\.\d+)?", RegexOptions.CultureInvariant);

    private readonly List<string> _faults = [];
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);
    private readonly List<Skeleton> _skeletons = [];
    private readonly List<KeepClear> _clear = [];
    private readonly List<SpriteRenderer> _carParts = [];
    private readonly Dictionary<Skeleton, float> _lastX = [];
    private readonly HashSet<SceneObject> _carsAtOpening = [];
    private NewDialogueData? _openDialogue;
    private Camera? _lastCamera;
    private NewDialogueData? _lookedAt;
    private int _lookedAtLine = -1;
    private float _nextLook;
    private Vector3 _lastEye;
    private float _lastSize;

    /// <summary>What it saw wrong, in the order it saw it.</summary>
    public IReadOnlyList<string> Faults => _faults;

    /// <summary>What every fault begins with: the run it was seen in (its language and text size), as the one looking names it.</summary>
    public string Run { get; init; } = "";

    /// <summary>Looks at the frame just run.</summary>
    public void Look()
    {
        var runner = NewDialogueManager.Instance;
        var camera = host.MainCamera;
        var panel = runner.Exists() ? runner.View : null;
        var dialogue = runner.Exists() ? runner.currentDialogue : null;
        if (camera is null || !panel.Exists() || dialogue is null || runner!.index >= dialogue.lines.Count || dialogue.lines[runner.index] is not { } line
            || !PanelIsUp(panel) || Covered())
        {
            // Shown again after a cover, it opens again: what is in the frame then was there first.
            _openDialogue = null;
            _lastCamera = null;
            return;
        }
        WatchCars(camera, panel, dialogue, runner.index);
        var still = camera == _lastCamera && Vector3.Distance(camera.Eye, _lastEye) < Still && MathF.Abs(camera.orthographicSize - _lastSize) < Still;
        _lastCamera = camera;
        _lastEye = camera.Eye;
        _lastSize = camera.orthographicSize;
        // A settled shot changes little while its line is read: looked at when it settles, then now and then.
        var again = dialogue == _lookedAt && runner.index == _lookedAtLine;
        if (runner.isTyping || !still || (again && host.Time.time < _nextLook))
        {
            return;
        }
        _lookedAt = dialogue;
        _lookedAtLine = runner.index;
        _nextLook = host.Time.time + LookEvery;
        _skeletons.Clear();
        host.Scenes.FindComponents(_skeletons);
        // The first look only sees where everyone stands: who stands still is known from the second.
        if (again)
        {
            LookAtFigures(camera, panel, line, dialogue, runner.index);
        }
        LookAtMission(dialogue, runner.index);
        _lastX.Clear();
        foreach (var skeleton in _skeletons)
        {
            _lastX[skeleton] = skeleton.transform.position.X;
        }
    }

    private void LookAtFigures(Camera camera, DialoguePanel panel, NewDialogueLine line, NewDialogueData dialogue, int index)
    {
        var where = Where(camera, dialogue, index);
        var frame = FrameOf(camera);
        var figures = new List<(Skeleton Body, RectF World, RectF Canvas, string Name)>();
        foreach (var skeleton in _skeletons)
        {
            if (skeleton.rig is null || !skeleton.isActiveAndEnabled)
            {
                continue;
            }
            var world = skeleton.Bounds();
            if (Overlap(world, frame) is { } seen && seen.Width > 0f && seen.Height > 0f)
            {
                figures.Add((skeleton, world, ToCanvas(camera, world), FigureName(skeleton)));
            }
        }
        var speaker = line.speaker.ToString();
        var panelTop = PanelTop(panel);
        var hint = host.Scenes.FindComponent<KeyHint>()?.Seen;
        foreach (var figure in figures)
        {
            // One who walks in or out as he speaks is framed by his walk.
            if (Speaks(figure.Body, figure.Name, speaker) && StandsStill(figure.Body))
            {
                var c = figure.Canvas;
                if (c.Y < panelTop - Touch)
                {
                    Tell(where, $"{speaker} is not whole above the panel: his feet stand at {c.Y:0} of the canvas, the panel's top at {panelTop:0}");
                }
                if (c.YMax > ViewGeometry.CanvasHeight + Touch || c.X < -Touch || c.XMax > ViewGeometry.CanvasWidth + Touch)
                {
                    Tell(where, $"{speaker} is cut by the frame's edge ({c.X:0} to {c.XMax:0} across, up to {c.YMax:0})");
                }
            }
            foreach (var part in panel.rising)
            {
                if (part.Exists() && part.sceneObject.activeInHierarchy && Overlap(figure.Canvas, part.CanvasRect) is { Width: > Touch, Height: > Touch })
                {
                    Tell(where, $"{figure.Name} stands under the {part.sceneObject.name}");
                }
            }
            if (hint is not null && Overlap(figure.Canvas, hint.CanvasRect) is { Width: > Touch, Height: > Touch })
            {
                Tell(where, $"{figure.Name} stands under the keys' hint");
            }
        }
        LookForCrowding(figures, where);
    }

    /// <summary>Two still figures on the same ground inside each other, unless a pose sets them so (a hug, a seat side by side).</summary>
    private void LookForCrowding(List<(Skeleton Body, RectF World, RectF Canvas, string Name)> figures, string where)
    {
        _clear.Clear();
        host.Scenes.FindComponents(_clear);
        var standing = figures.FindAll(f => StandsStill(f.Body));
        for (var i = 0; i < standing.Count; i++)
        {
            var a = standing[i];
            for (var j = 0; j < i; j++)
            {
                var b = standing[j];
                var apart = MathF.Abs(a.Body.transform.position.X - b.Body.transform.position.X);
                var shared = MathF.Min(a.World.XMax, b.World.XMax) - MathF.Max(a.World.X, b.World.X);
                if (a.Body.Pose is null && b.Body.Pose is null && MathF.Abs(a.World.Y - b.World.Y) < SameGround
                    && shared > Inside * MathF.Min(a.World.Width, b.World.Width))
                {
                    Tell(where, $"{a.Name} and {b.Name} stand inside each other ({apart:0.00} apart)");
                }
            }
            foreach (var clear in _clear)
            {
                var area = clear.Area;
                var x = a.Body.transform.position.X;
                if (x > area.X && x < area.XMax && a.World.Y < area.YMax && a.World.YMax > area.Y)
                {
                    Tell(where, $"{a.Name} stands inside {clear.sceneObject.name}");
                }
            }
        }
    }

    private bool StandsStill(Skeleton body) => _lastX.TryGetValue(body, out var x) && MathF.Abs(x - body.transform.position.X) < Still;

    private void WatchCars(Camera camera, DialoguePanel panel, NewDialogueData dialogue, int index)
    {
        var cars = NewCarManager.Instance;
        if (!cars.Exists())
        {
            return;
        }
        var opening = _openDialogue != dialogue;
        if (opening)
        {
            _openDialogue = dialogue;
            _carsAtOpening.Clear();
        }
        var frame = FrameOf(camera);
        // What drives wholly behind the panel is not seen; one in the frame as the dialogue opens, behind it or not, drives on out.
        var panelTop = camera.ViewportToWorldPoint(new Vector3(0f, PanelTop(panel) / ViewGeometry.CanvasHeight, 0f)).Y;
        var seen = frame with { Y = panelTop, Height = frame.YMax - panelTop };
        foreach (var car in cars.Driving)
        {
            if (!car.Exists())
            {
                continue;
            }
            var body = CarBounds(car);
            if (opening && Overlap(body, frame) is { Width: > 0f, Height: > 0f })
            {
                _carsAtOpening.Add(car);
            }
            else if (!_carsAtOpening.Contains(car) && Overlap(body, seen) is { Width: > 0f, Height: > 0f })
            {
                Tell(Where(camera, dialogue, index), $"a car ({car.name}) drives into the frame while the line is shown");
            }
        }
    }

    private void LookAtMission(NewDialogueData dialogue, int index)
    {
        var mission = MissionUIManager.Instance;
        if (mission.Exists() && mission.panel.Exists() && mission.panel.activeInHierarchy)
        {
            Tell(Where(host.MainCamera!, dialogue, index), $"the mission «{mission.missionText?.text}» is shown over the dialogue");
        }
    }

    private RectF CarBounds(SceneObject car)
    {
        _carParts.Clear();
        car.GetComponentsInChildren(_carParts);
        var box = default(RectF);
        var any = false;
        foreach (var part in _carParts)
        {
            var b = part.bounds;
            box = any ? Union(box, b) : b;
            any = true;
        }
        return box;
    }

    private string Where(Camera camera, NewDialogueData dialogue, int index) => $"{Run}, {ViewName(camera)}, {dialogue.id} from line {index}";

    private void Tell(string where, string what)
    {
        // Once for its dialogue, at the line it is first seen on: a fault seen on many frames and lines is one fault.
        var cut = where.LastIndexOf(" from line ", StringComparison.Ordinal);
        if (_told.Add(where[..cut] + ": " + Numbers.Replace(what, "")))
        {
            _faults.Add($"{where}: {what}");
        }
    }

    private static bool PanelIsUp(DialoguePanel panel) =>
        panel.sceneObject.activeInHierarchy && panel.rect.Exists()
        && (!panel.show.Exists() || MathF.Abs(panel.rect.anchoredPosition.Y - panel.show.ShownPosition.Y) < 0.5f);

    /// <summary>The screen is black, or going to or from it: nothing is framed.</summary>
    private static bool Covered()
    {
        var fade = ScreenFadeController.Instance;
        return fade.Exists() && fade.fadeImage.Exists() && fade.fadeImage.sceneObject.activeInHierarchy && fade.fadeImage.color.a > 0.01f;
    }

    /// <summary>The top of the panel and its name plate, canvas units.</summary>
    private static float PanelTop(DialoguePanel panel)
    {
        var top = panel.rect!.CanvasRect.YMax;
        return panel.namePlate.Exists() && panel.namePlate.sceneObject.activeInHierarchy ? MathF.Max(top, panel.namePlate.CanvasRect.YMax) : top;
    }

    private static string ViewName(Camera camera)
    {
        var views = BackgroundSceneController.Instance;
        return views.Exists() && views.currentBG is { } view && view.cam == camera ? view.id : "the street";
    }

    /// <summary>
    /// The line's speaker is this figure: Amir (in every one of his selves) is the player on the street; in a view a
    /// figure is named after its view and whom it shows ("Field_AbbasAlive", "Hospital_Amir" for Amir_Bimarestan).
    /// </summary>
    private static bool Speaks(Skeleton body, string name, string speaker)
    {
        var parent = body.transform.parent?.sceneObject;
        if (speaker.StartsWith(nameof(NewDialogueSpeaker.Amir), StringComparison.Ordinal) && parent is { tag: "Player" })
        {
            return true;
        }
        var who = name.IndexOf('_') is var cut and >= 0 ? name[(cut + 1)..] : name;
        var first = speaker.IndexOf('_') is var part and >= 0 ? speaker[..part] : speaker;
        return who == speaker || who == speaker.Replace("_", "", StringComparison.Ordinal) || (who == first && name.Contains('_'));
    }

    /// <summary>A figure by its own name; a character of the street or the player by the object its looks hang under.</summary>
    private static string FigureName(Skeleton body)
    {
        var parent = body.transform.parent;
        var root = CharacterSpawner.Instance.Exists() ? CharacterSpawner.Instance.characterRoot : null;
        return parent is not null && (parent.sceneObject.tag == "Player" || (root is not null && parent.parent == root))
            ? parent.sceneObject.name : body.sceneObject.name;
    }

    /// <summary>What the camera sees, in the world.</summary>
    private static RectF FrameOf(Camera camera)
    {
        var eye = camera.Eye;
        var half = camera.HalfViewWidth;
        return new RectF(eye.X - half, eye.Y - camera.orthographicSize, 2f * half, 2f * camera.orthographicSize);
    }

    private static RectF ToCanvas(Camera camera, RectF world)
    {
        var a = camera.WorldToViewportPoint(new Vector3(world.X, world.Y, 0f));
        var b = camera.WorldToViewportPoint(new Vector3(world.XMax, world.YMax, 0f));
        return new RectF(a.X * ViewGeometry.CanvasWidth, a.Y * ViewGeometry.CanvasHeight,
            (b.X - a.X) * ViewGeometry.CanvasWidth, (b.Y - a.Y) * ViewGeometry.CanvasHeight);
    }

    private static RectF? Overlap(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xMax = MathF.Min(a.XMax, b.XMax);
        var yMax = MathF.Min(a.YMax, b.YMax);
        return xMax > x && yMax > y ? new RectF(x, y, xMax - x, yMax - y) : null;
    }

    private static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }
}
