using Game.Flow;
using Game.Saves;
using Game.Story;
using Game.Tests.Dialogue;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Routines;
using Platform.Scenes;
using Platform.Storage;

namespace Game.Tests.Story;

/// <summary>
/// The dialogue runner and player of <see cref="DialogueFixture"/>, steps 0 to 30 (each going on to the
/// next, with a one-line start dialogue), the street rain, and an object that starts the step as the
/// interaction point does. Step 3 costs 300 coins; step 4 has no start dialogue.
/// </summary>
public sealed class ProgressManagerFixture : IDisposable
{
    public const int LastStep = 30;

    public ProgressManagerFixture()
    {
        Database = new ProgressDataBase { id = "progress" };
        for (var n = 0; n <= LastStep; n++)
        {
            Database.steps.Add(new ProgressStepData
            {
                id = "step_" + n,
                stepID = n,
                missionText = "ماموریت " + n,
                nextStepID = n + 1,
                startDialogue = DialogueFixture.DialogueOf(DialogueFixture.Line("سلام")),
            });
        }
        Step(3).purchase = new StepPurchaseData { hasPurchase = true, item = "بادکنک", cost = 300 };
        Step(4).startDialogue = null;
        Host.Content.Add(Database);
        // Normal play: the intro has been seen.
        Host.Settings.SetInt(SaveKeys.IntroFinished.Name, 1);

        Host.BeginBatch();
        var gameManager = Host.CreateObject("GameManager");
        Game = gameManager.AddComponent<NewGameManager>();
        Rain = Host.CreateObject("Rain", gameManager.transform);
        Rain.AddComponent<ParticleEffect>();
        Rain.SetActive(false);
        RainSound = gameManager.AddComponent<AudioSource>();
        RainSound.clip = DialogueFixture.Clip("rain", 4);
        RainSound.loop = true;
        Game.particleSystems = Rain;
        Game.rainSound = RainSound;
        Caller = Host.CreateObject("InteractionPoint");
        Host.EndBatch();
    }

    public DialogueFixture Dialogue { get; } = new();
    public HeadlessHost Headless => Dialogue.Headless;
    public GameHost Host => Dialogue.Headless.Host;
    public ProgressDataBase Database { get; }
    public NewGameManager Game { get; }
    public SceneObject Rain { get; }
    public AudioSource RainSound { get; }
    public SceneObject Caller { get; }
    public ProgressManager Manager { get; private set; } = null!;

    /// <summary>Every step change heard, from the manager's creation on.</summary>
    public List<(int Id, ProgressStepData Data)> Changes { get; } = [];

    public bool Raining => Rain.activeSelf && RainSound.isPlaying;

    public ProgressStepData Step(int n) => Database.GetStep(n)!;

    /// <summary>Creates the manager with a listener that is in place before its creation work runs.</summary>
    public ProgressManager CreateManager(Action<ProgressManager>? setup = null)
    {
        var holder = Host.CreateObject("ProgressManager");
        holder.SetActive(false);
        Manager = holder.AddComponent<ProgressManager>();
        Manager.progressDatabase = Database;
        setup?.Invoke(Manager);
        Manager.OnStepChanged += (id, data) => Changes.Add((id, data));
        holder.SetActive(true);
        return Manager;
    }

    /// <summary>The store as it is on disk.</summary>
    public SettingsStore SavedStore() => new(Host.Settings.FilePath, DevLog.Silent);

    public Routine StartStep() => Caller.StartRoutine(Manager.StartOrOpenStep());

    /// <summary>Waits for the dialogue to open, past its input block, and plays it to its end with a tap.</summary>
    public void FinishDialogue()
    {
        for (var i = 0; i < 60 && Dialogue.Runner.currentDialogue is null; i++)
        {
            Headless.Step();
        }
        Headless.StepSeconds(0.6f);
        Dialogue.FinishTyping();
        Dialogue.Click();
        Headless.Step();
        Assert.Null(Dialogue.Runner.currentDialogue);
    }

    public void Dispose() => Dialogue.Dispose();
}
