using Game.Characters;
using Game.Delivery;
using Game.Dialogue;
using Game.Flow;
using Game.Player;
using Platform.Content;
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Story;

/// <summary>
/// Shows the current story step in the game scene: mission text, cast, followers, Teymoor's look, the
/// step's start events and the weather. The first instance is kept.
/// </summary>
public sealed class StepController : Component, IContentValidator
{
    private const float RainDelay = 1.5f;

    public static StepController? Instance { get; private set; }

    /// <summary>Set while a refresh runs; a refresh asked for meanwhile is dropped.</summary>
    public bool isRefreshing { get; private set; }

    /// <summary>The interaction point's indicator stays hidden while set.</summary>
    public bool forceHide { get; private set; }

    private Func<bool>? _hasCurrentStep;

    public void RefreshStep()
    {
        if (isRefreshing)
        {
            return;
        }
        isRefreshing = true;
        var progress = ProgressManager.Instance;
        if (!progress.Exists() || progress.CurrentStepData is null)
        {
            isRefreshing = false;
            return;
        }
        var step = progress.CurrentStepData;
        // Cleared even when a start event's listener throws, or no later step would be shown.
        try
        {
            if (MissionUIManager.Instance.Exists())
            {
                MissionUIManager.Instance.ShowMission(StepTexts.Of(Host, step, StepTexts.Mission, step.missionText));
            }
            if (CharacterSpawner.Instance.Exists())
            {
                CharacterSpawner.Instance.SpawnStepCharacters(step);
                if (CharacterSpawner.Instance.Exists())
                {
                    CharacterSpawner.Instance.RestoreFollowers();
                }
            }
            if (StepInteractionButton.Instance.Exists())
            {
                StepInteractionButton.Instance.MoveToCurrentStep();
            }
            if (TeymoorVisual.Instance.Exists())
            {
                TeymoorVisual.Instance.UpdateVisual();
            }
            else if (TeymoorCastWithoutLooks(step))
            {
                // A step without him (before he comes into the story, or while he is away) is no fault.
                Host.Log.Warning("TeymoorVisual not ready yet!");
            }
            foreach (var entry in step.startEvents)
            {
                if (!string.IsNullOrEmpty(entry))
                {
                    NewDialogueEvents.Invoke(entry);
                }
            }
            // Read after the start events: one of them may have moved the story on.
            var number = progress.CurrentStepID;
            if (number >= StorySteps.FirstRainy && number <= StorySteps.LastRainy)
            {
                StartRoutine(SetRainy());
            }
            else if (number > StorySteps.LastRainy && NewGameManager.Instance.Exists())
            {
                NewGameManager.Instance.StopRain();
            }
            ShowInteractionPoint(number);
            Host.Log.Info("STEP REFRESHED : " + step.stepID);
        }
        finally
        {
            isRefreshing = false;
        }
    }

    /// <summary>
    /// Every step's interaction point stands where Amir can walk and the camera can see it: one off the street
    /// could never be tapped, and the step would wait there for ever.
    /// </summary>
    private static void CheckPointsOnTheStreet(List<ProgressStepData?> steps, NewPlayerMovement player, NewCameraFollow camera, ContentErrorSink errors)
    {
        var middle = player.transform.position.Y + camera.yOffset;
        foreach (var step in steps)
        {
            if (step is null || step.stepID == StorySteps.Delivery)
            {
                continue;
            }
            var (x, y) = (step.targetPosition.X, step.targetPosition.Y);
            if (x < player.leftLimit || x > player.rightLimit || MathF.Abs(y - middle) > camera.normalSize)
            {
                errors.Error(step, nameof(ProgressStepData.targetPosition),
                    $"step {step.stepID}: the interaction point at ({x:0.##}, {y:0.##}) is off the street, where Amir walks from x={player.leftLimit:0.##} " +
                    $"to x={player.rightLimit:0.##} and the camera sees from y={middle - camera.normalSize:0.##} to y={middle + camera.normalSize:0.##}");
            }
        }
    }

    /// <summary>The step's cast put Teymoor in the street, and he came without his looks.</summary>
    private static bool TeymoorCastWithoutLooks(ProgressStepData step)
    {
        var spawner = CharacterSpawner.Instance;
        if (!spawner.Exists())
        {
            return false;
        }
        foreach (var entry in step.spawnCharacters)
        {
            if (entry?.character is { characterID: TeymoorVisual.CharacterID } teymoor && spawner.GetCharacter(teymoor) is not null)
            {
                return true;
            }
        }
        return false;
    }

    public void HandleStep(int stepID, ProgressStepData data)
    {
        Host.Log.Info("STEP RECEIVED = " + stepID);
        RefreshStep();
    }

    /// <summary>The manager raises its first step before this scene listens, so the first refresh is asked for here.</summary>
    public IEnumerator<Wait> Register()
    {
        _hasCurrentStep ??= HasCurrentStep;
        yield return Wait.Until(_hasCurrentStep);
        ProgressManager.Instance!.OnStepChanged += HandleStep;
        RefreshStep();
    }

    /// <summary>The story's steps must be staged well in this street: see <see cref="StagingCheck"/>.</summary>
    public void Validate(ContentErrorSink errors)
    {
        // Checked apart from the loaded scenes: the street is this object's own scene.
        var progress = InThisScene<ProgressManager>().FirstOrDefault();
        var point = InThisScene<StepInteractionButton>().FirstOrDefault();
        var camera = InThisScene<NewCameraFollow>().FirstOrDefault();
        if (progress?.progressDatabase is null || point is null || !point.leftStopPoint.Exists() || !point.rightStopPoint.Exists() || camera is null)
        {
            return;
        }
        var points = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var marker in InThisScene<SpawnPoint>())
        {
            points.TryAdd(marker.pointID, marker.transform.position.X);
        }
        if (InThisScene<NewPlayerMovement>().FirstOrDefault() is { } player)
        {
            CheckPointsOnTheStreet(progress.progressDatabase.steps, player, camera, errors);
        }
        var pointX = point.transform.position.X;
        var clear = new List<(string, float, float)>();
        foreach (var kept in InThisScene<KeepClear>())
        {
            var area = kept.Area;
            clear.Add((kept.sceneObject.name, area.X, area.XMax));
        }
        var stops = new List<(string, float)>();
        foreach (var post in InThisScene<PostInteractionButton>())
        {
            AddStops(stops, post.sceneObject.name, post.leftStopPoint, post.rightStopPoint);
        }
        foreach (var house in InThisScene<DeliveryHouseButton>())
        {
            AddStops(stops, house.sceneObject.name, house.leftPoint, house.rightPoint);
        }
        var check = new StagingCheck(points, point.leftStopPoint.position.X - pointX, point.rightStopPoint.position.X - pointX,
            camera.dialogueSize * ViewGeometry.Aspect, camera.leftLimit, camera.rightLimit, errors) { Clear = clear, OtherStops = stops };
        check.CheckStory(progress.progressDatabase.steps.OfType<ProgressStepData>());
    }

    protected override void Awake()
    {
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
    }

    protected override void Start() => StartRoutine(Register());

    protected override void OnDestroy()
    {
        // The manager outlives this scene and must not call into it afterwards.
        if (ProgressManager.Instance.Exists())
        {
            ProgressManager.Instance.OnStepChanged -= HandleStep;
        }
    }

    /// <summary>No point on the delivery step; neither point nor indicator on the last step, where the story goes on by walking.</summary>
    private void ShowInteractionPoint(int number)
    {
        var point = StepInteractionButton.Instance;
        var indicator = StepInteractionIndicatorUI.Instance;
        if (number == StorySteps.Final)
        {
            if (point.Exists())
            {
                point.sceneObject.SetActive(false);
            }
            if (indicator.Exists())
            {
                indicator.sceneObject.SetActive(false);
            }
            forceHide = true;
            if (indicator.Exists())
            {
                indicator.SetForceHide(true);
            }
            return;
        }
        if (number == StorySteps.Delivery)
        {
            if (point.Exists())
            {
                point.sceneObject.SetActive(false);
            }
            forceHide = false;
            return;
        }
        if (point.Exists())
        {
            point.sceneObject.SetActive(true);
        }
        if (indicator.Exists())
        {
            indicator.sceneObject.SetActive(true);
        }
        forceHide = false;
        if (indicator.Exists())
        {
            indicator.SetForceHide(false);
        }
    }

    private IEnumerator<Wait> SetRainy()
    {
        yield return Wait.ForSeconds(RainDelay);
        Host.Log.Info("Refresh Step Rainy !");
        if (NewGameManager.Instance.Exists())
        {
            NewGameManager.Instance.StartRain();
        }
    }

    private static void AddStops(List<(string, float)> stops, string name, Transform? left, Transform? right)
    {
        if (left.Exists())
        {
            stops.Add((name + " (left)", left.position.X));
        }
        if (right.Exists())
        {
            stops.Add((name + " (right)", right.position.X));
        }
    }

    private List<T> InThisScene<T>() where T : class
    {
        var found = new List<T>();
        var scene = sceneObject.scene;
        for (var i = 0; i < scene.rootCount; i++)
        {
            scene.GetRoot(i).GetComponentsInChildren(found, includeInactive: true);
        }
        return found;
    }

    private static bool HasCurrentStep()
    {
        var progress = ProgressManager.Instance;
        return progress.Exists() && progress.CurrentStepData is not null;
    }
}
