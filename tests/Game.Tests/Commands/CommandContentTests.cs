using Game.Characters;
using Game.Dialogue;
using Game.Dialogue.Commands;
using Game.Story;
using Game.Tests.Content;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;

namespace Game.Tests.Commands;

/// <summary>
/// The commands of the shipped story: every key runs as written, and what a step's keys name is there
/// on that step: cast event ids, database characters, spawn points of the street, and objects of the
/// street or characters that stand in it then (the step's cast, its walk-ins and the followers so far).
/// </summary>
public class CommandContentTests : IClassFixture<ShippedContent>
{
    private const string GameplayScene = "Remake_Gameplay";

    private readonly ShippedContent content;
    private Scene? _probe;

    public CommandContentTests(ShippedContent content)
    {
        this.content = content;
    }

    private GameHost Host => content.Host;

    [Fact]
    public void EveryKeyOfEveryDialogueAndStepRunsAsWritten()
    {
        var problems = new List<string>();
        foreach (var dialogue in content.All<NewDialogueData>())
        {
            for (var i = 0; i < dialogue.lines.Count; i++)
            {
                var problem = DialogueCommandTable.CheckLineKey(dialogue.lines[i].eventKey);
                if (problem is not null)
                {
                    problems.Add($"{dialogue.id} line {i}: {problem}");
                }
            }
        }
        foreach (var step in content.All<ProgressStepData>())
        {
            foreach (var key in step.interactionEvents.Concat(step.afterPurchaseEvents))
            {
                var problem = DialogueCommandTable.CheckStepEvent(key);
                if (problem is not null)
                {
                    problems.Add($"step {step.stepID}: {problem}");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EverythingAStepsKeysNameIsThereOnThatStep()
    {
        Host.Scenes.LoadSceneNow(GameplayScene);
        var markers = new List<SpawnPoint>();
        Host.Scenes.FindComponents(markers);
        var points = markers.Select(m => m.pointID).ToHashSet(StringComparer.Ordinal);
        var database = Assert.Single(content.All<CharacterDatabase>());
        var steps = content.Host.Content.Get<ProgressDataBase>("steps")!;
        var followers = new HashSet<GameplayCharacterData>(ReferenceEqualityComparer.Instance);
        var problems = new List<string>();

        foreach (var step in steps.steps.OfType<ProgressStepData>().OrderBy(s => s.stepID))
        {
            var keys = StepKeys(step).ToList();
            var standing = new HashSet<GameplayCharacterData>(followers, ReferenceEqualityComparer.Instance);
            foreach (var entry in step.spawnCharacters)
            {
                if (entry.character is not null)
                {
                    standing.Add(entry.character);
                }
            }
            foreach (var (_, key) in keys.Where(k => DialogueCommandTable.Find(k.Key)?.Key == DialogueCommandParser.SpawnPrefix))
            {
                foreach (var entry in DialogueCommandParser.SpawnEntries(key))
                {
                    if (DialogueCommandParser.TryParseSpawnEntry(entry, out var id, out _, out _) && database.Get(id) is { } walkIn)
                    {
                        standing.Add(walkIn);
                    }
                }
            }
            var names = standing.Select(ObjectName).ToHashSet(StringComparer.Ordinal);
            var check = new StepCheck(step, database, points, names, Host, problems);
            foreach (var (where, key) in keys)
            {
                check.Key(where, key);
            }
            foreach (var entry in step.spawnCharacters.Where(e => e.followPlayer && e.character is not null))
            {
                followers.Add(entry.character!);
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The keys that run while the step is current: its dialogues' lines and its step events.</summary>
    private static IEnumerable<(string Where, string Key)> StepKeys(ProgressStepData step)
    {
        foreach (var dialogue in new[] { step.startDialogue, step.purchase?.afterPurchaseDialogue })
        {
            if (dialogue is null)
            {
                continue;
            }
            for (var i = 0; i < dialogue.lines.Count; i++)
            {
                if (!string.IsNullOrEmpty(dialogue.lines[i].eventKey))
                {
                    yield return ($"step {step.stepID}, {dialogue.id} line {i}", dialogue.lines[i].eventKey!);
                }
            }
        }
        foreach (var key in step.interactionEvents.Concat(step.afterPurchaseEvents).Where(k => k.Length > 0))
        {
            yield return ($"step {step.stepID}, step event", key);
        }
    }

    /// <summary>The name the character's object has in the scene: its template's root name.</summary>
    private string ObjectName(GameplayCharacterData character)
    {
        _probe ??= Host.Scenes.CreateScene("Probe");
        Host.Scenes.SetActiveScene(_probe);
        var obj = Host.Instantiate(character.characterTemplate!, null, default);
        var name = obj.name;
        Host.Destroy(obj);
        return name;
    }

    /// <summary>What one step's keys may name, and the list its problems go to.</summary>
    private sealed class StepCheck(
        ProgressStepData step,
        CharacterDatabase database,
        HashSet<string> points,
        HashSet<string> characterNames,
        GameHost host,
        List<string> problems)
    {
        public void Key(string where, string key)
        {
            switch (DialogueCommandTable.Find(key)?.Key)
            {
                case DialogueCommandParser.ExitPrefix:
                    foreach (var entry in DialogueCommandParser.ExitEntries(key))
                    {
                        if (DialogueCommandParser.TryParseExitEntry(entry, out var eventID, out _))
                        {
                            EventID(where, eventID);
                        }
                    }
                    break;
                case DialogueCommandParser.SpawnPrefix:
                    foreach (var entry in DialogueCommandParser.SpawnEntries(key))
                    {
                        if (DialogueCommandParser.TryParseSpawnEntry(entry, out var id, out _, out var pointID))
                        {
                            CharacterID(where, id);
                            Point(where, pointID);
                        }
                    }
                    break;
                case DialogueCommandParser.InstantSpawnPrefix:
                    Items(key, DialogueCommandParser.InstantSpawnPrefix, id => EventID(where, id));
                    break;
                case DialogueCommandParser.InstantHidePrefix:
                    EventID(where, DialogueCommandParser.Arguments(key, DialogueCommandParser.InstantHidePrefix));
                    break;
                case DialogueCommandParser.HideCharPrefix:
                    Items(key, DialogueCommandParser.HideCharPrefix, id => EventID(where, id));
                    break;
                case DialogueCommandParser.StopFollowPrefix:
                    Items(key, DialogueCommandParser.StopFollowPrefix, id => CharacterID(where, id));
                    break;
                case DialogueCommandParser.EnableCharPrefix:
                    Items(key, DialogueCommandParser.EnableCharPrefix, name => Object(where, name));
                    break;
                case DialogueCommandParser.DisableCharPrefix:
                    Items(key, DialogueCommandParser.DisableCharPrefix, name => Object(where, name));
                    break;
                case DialogueCommandParser.HideCutCharPrefix:
                    Items(key, DialogueCommandParser.HideCutCharPrefix, name => Object(where, name));
                    break;
                case DialogueCommandParser.MoveCharCutPrefix:
                    DialogueCommandParser.TryParseMoveCharCut(key, out var moved, out var target, out _, out _);
                    Object(where, moved);
                    Point(where, target);
                    break;
                case DialogueCommandParser.FaceRelPrefix:
                    DialogueCommandParser.TryParseFaceRel(key, out var turning, out var toward, out _);
                    Object(where, turning);
                    Object(where, toward);
                    break;
                case DialogueCommandParser.FadeCharPrefix:
                    DialogueCommandParser.TryParseFadeChar(key, out var faded, out _, out _);
                    faded.ForEach(name => Object(where, name));
                    break;
            }
        }

        private static void Items(string key, string prefix, Action<string> check) =>
            DialogueCommandParser.Items(key, prefix, trim: true, skipEmpty: true).ForEach(check);

        private void EventID(string where, string id)
        {
            if (step.GetCharacter(id) is null)
            {
                problems.Add($"{where}: no cast member \"{id}\"");
            }
        }

        private void CharacterID(string where, string id)
        {
            if (database.Get(id) is null)
            {
                problems.Add($"{where}: no character \"{id}\" in the database");
            }
        }

        private void Point(string where, string id)
        {
            if (!points.Contains(id))
            {
                problems.Add($"{where}: no spawn point \"{id}\" in the street");
            }
        }

        private void Object(string where, string name)
        {
            if (!characterNames.Contains(name) && host.Scenes.Find(name) is null)
            {
                problems.Add($"{where}: no object \"{name}\" in the street or among the characters there");
            }
        }
    }
}
