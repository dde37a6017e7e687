using Game.Characters;
using Game.Dialogue;
using Game.Dialogue.Commands;
using Game.Flow;
using Platform.Content;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Story;

/// <summary>
/// When the content loads or is checked: what the story's steps name is there on the step where it would run. Each
/// step's cast stands at spawn points of the scene; the keys of its dialogues and step events name cast
/// members of that step, characters of the database, points, background views, and objects of the scene
/// or characters standing in it then (the cast, the walk-ins, the followers so far); a key that is no command,
/// and every start event, names an event that a part of the scene listens for. Dialogues that parts
/// of the scene start and no step does (a memory's, a trigger zone's) are checked against the whole story.
/// A problem is reported where it is written, with the step it would stop.
/// </summary>
public sealed class StoryReferenceCheck
{
    private readonly ContentErrorSink _errors;
    private readonly HashSet<string> _points = new(StringComparer.Ordinal);
    private readonly HashSet<string> _sceneObjects = new(StringComparer.Ordinal);
    private readonly HashSet<string> _views = new(StringComparer.Ordinal);
    private readonly HashSet<string> _characters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _events = new(StringComparer.Ordinal);
    private readonly List<NewDialogueData> _sceneDialogues = [];
    private readonly Dictionary<string, List<Rig>> _rigs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _startPoses = new(StringComparer.Ordinal);
    private CharacterDatabase? _database;
    private DialoguePortraitDatabase? _portraits;

    private StoryReferenceCheck(ContentErrorSink errors)
    {
        _errors = errors;
        // Teymoor's looks answer it from the character spawned, not from the authored scene.
        _events.Add(TeymoorVisual.BalloonEvent);
    }

    /// <summary>Checks the story of the manager's database against the scene the manager stands in.</summary>
    public static void Run(ProgressManager manager, ContentErrorSink errors)
    {
        if (manager.progressDatabase is null)
        {
            return;
        }
        var check = new StoryReferenceCheck(errors);
        var scene = manager.sceneObject.scene;
        for (var i = 0; i < scene.rootCount; i++)
        {
            check.Collect(scene.GetRoot(i), "", []);
        }
        check.Check(manager.progressDatabase);
    }

    /// <summary>What an active object of the scene (as authored) offers: its names, points, views and database.</summary>
    private void Collect(SceneObject obj, string parentPath, List<string> lineage)
    {
        // A background view waits hidden, its camera on its root, and is shown whole with its dialogue.
        if (!obj.activeSelf && obj.GetComponent<Camera>() is null)
        {
            return;
        }
        var path = parentPath + "/" + obj.name;
        // Commands find an object by the end of its path of names ("Door", "Houses/Door"), or by the whole of it from "/".
        _sceneObjects.Add(path);
        var names = new List<string>(lineage);
        for (var cut = 0; cut >= 0; cut = path.IndexOf('/', cut + 1))
        {
            _sceneObjects.Add(path[(cut + 1)..]);
            names.Add(path[(cut + 1)..]);
        }
        var components = new List<Component>();
        obj.GetComponents(components);
        foreach (var component in components)
        {
            switch (component)
            {
                case SpawnPoint point:
                    _points.Add(point.pointID);
                    break;
                case Skeleton { rig: { } rig } skeleton:
                    // A pose command names the object or one above it, and poses every rig under it.
                    foreach (var name in names)
                    {
                        AddRig(name, rig);
                    }
                    if (skeleton.startPose.Length > 0)
                    {
                        _startPoses[obj.name] = skeleton.startPose;
                    }
                    break;
                case BackgroundSceneController views:
                    foreach (var view in views.cameras)
                    {
                        _views.Add(view.id);
                        AddDialogue(view.dialogue);
                    }
                    break;
                case DialogueSpawnController spawner:
                    _database ??= spawner.database;
                    break;
                case NewDialogueManager runner:
                    _portraits ??= runner.portraitDB;
                    break;
                case NewDialogueTriggerZone zone:
                    AddDialogue(zone.dialogue);
                    break;
                case DialogueDebugStarter starter:
                    AddDialogue(starter.dialogue);
                    break;
                case NewDialogueMusicController music:
                    _events.Add(NewDialogueMusicController.StopMusicEvent);
                    foreach (var piece in music.musics)
                    {
                        if (piece is { id.Length: > 0 })
                        {
                            _events.Add(NewDialogueMusicController.MusicEventPrefix + piece.id);
                        }
                    }
                    break;
                case NamedEventProp prop:
                    AddEvents(prop.showOn, prop.hideOn);
                    break;
                case PlayerLookEvents looks:
                    AddEvents(looks.ownClothesEvent, looks.capEvent);
                    break;
                case NewDialogueIntroStarter:
                    _events.Add(NewDialogueIntroStarter.CrashEvent);
                    break;
            }
        }
        for (var i = 0; i < obj.transform.childCount; i++)
        {
            Collect(obj.transform.GetChild(i).sceneObject, path, names);
        }
    }

    private void AddRig(string name, Rig rig)
    {
        if (!_rigs.TryGetValue(name, out var rigs))
        {
            _rigs[name] = rigs = [];
        }
        if (!rigs.Contains(rig))
        {
            rigs.Add(rig);
        }
    }

    private void AddEvents(string first, string second)
    {
        foreach (var key in (ReadOnlySpan<string>)[first, second])
        {
            if (key.Length > 0)
            {
                _events.Add(key);
            }
        }
    }

    private void AddDialogue(NewDialogueData? dialogue)
    {
        if (dialogue is not null)
        {
            _sceneDialogues.Add(dialogue);
        }
    }

    private void Check(ProgressDataBase story)
    {
        var everyone = new List<GameplayCharacterData>();
        foreach (var character in _database?.characters ?? [])
        {
            if (character is not null)
            {
                everyone.Add(character);
                _characters.Add(character.characterID);
                if (character.characterTemplate is { RootName: { } root } template)
                {
                    template.Records<Rig>().ForEach(rig => AddRig(root, rig));
                }
            }
        }
        var steps = new List<ProgressStepData>();
        foreach (var step in story.steps)
        {
            if (step is not null && !steps.Contains(step))
            {
                steps.Add(step);
            }
        }
        steps.Sort(static (a, b) => a.stepID.CompareTo(b.stepID));

        var started = new HashSet<NewDialogueData>(ReferenceEqualityComparer.Instance);
        var followers = new List<GameplayCharacterData>();
        var everyCast = new HashSet<string>(StringComparer.Ordinal);
        foreach (var step in steps)
        {
            CheckCast(step, followers);
            var standing = new List<GameplayCharacterData>(followers);
            var cast = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in step.spawnCharacters)
            {
                if (entry.characterEventID.Length > 0)
                {
                    cast.Add(entry.characterEventID);
                }
                if (entry.character is not null)
                {
                    standing.Add(entry.character);
                    if (entry.followPlayer)
                    {
                        followers.Add(entry.character);
                    }
                }
            }
            everyCast.UnionWith(cast);
            var keys = StepKeys(step, started);
            standing.AddRange(WalkIns(keys));
            var references = new CommandReferences($"step {step.stepID}", cast, _characters, _points, Names(standing), _views, _events, _rigs);
            foreach (var (record, field, key, onStep) in keys)
            {
                var row = onStep ? DialogueCommandTable.FindStepCommand(key) : DialogueCommandTable.Find(key);
                // A step event that is no step command does nothing, and is told so where the step's events are read.
                if (!onStep || row is not null)
                {
                    Report(record, field, key, row, references, $"step {step.stepID}: ");
                }
            }
            CheckStartEvents(step, references);
        }
        CheckOtherDialogues(started, everyCast, everyone);
        CheckSpeakers(steps);
        CheckActing(story.actingCues, steps);
    }

    /// <summary>What the lines name is acted: each step's dialogues with its cast's poses held, the scene's own with its figures'.</summary>
    private void CheckActing(ActingCues? cues, List<ProgressStepData> steps)
    {
        if (cues is null)
        {
            return;
        }
        var acting = new ActingCheck(cues, _errors);
        var seen = new HashSet<NewDialogueData>(ReferenceEqualityComparer.Instance);
        foreach (var step in steps)
        {
            var held = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in step.spawnCharacters)
            {
                if (entry.pose.Length > 0 && entry.character?.characterTemplate?.RootName is { } name)
                {
                    held[name] = entry.pose;
                }
            }
            foreach (var dialogue in (ReadOnlySpan<NewDialogueData?>)[step.startDialogue, step.purchase?.afterPurchaseDialogue])
            {
                if (dialogue is not null && seen.Add(dialogue))
                {
                    acting.Check(dialogue, held);
                }
            }
        }
        foreach (var dialogue in _sceneDialogues)
        {
            if (seen.Add(dialogue))
            {
                acting.Check(dialogue, _startPoses);
            }
        }
    }

    /// <summary>Every speaker of the story's dialogues has a portrait in the dialogue panel's database, or the line shows none.</summary>
    private void CheckSpeakers(List<ProgressStepData> steps)
    {
        if (_portraits is null)
        {
            return;
        }
        var dialogues = new List<NewDialogueData?>();
        foreach (var step in steps)
        {
            dialogues.Add(step.startDialogue);
            dialogues.Add(step.purchase?.afterPurchaseDialogue);
        }
        dialogues.AddRange(_sceneDialogues);
        var seen = new HashSet<NewDialogueData>(ReferenceEqualityComparer.Instance);
        foreach (var dialogue in dialogues)
        {
            if (dialogue is null || !seen.Add(dialogue))
            {
                continue;
            }
            for (var i = 0; i < dialogue.lines.Count; i++)
            {
                var line = dialogue.lines[i];
                if (line is not null && _portraits.Get(line.speaker) is null)
                {
                    _errors.Error(dialogue, $"lines[{i}].speaker", $"{line.speaker} has no portrait in \"{_portraits.id}\": the line would show none");
                }
            }
        }
    }

    /// <summary>A step's start events are raised as named events: a command there does nothing, and so does an event nothing hears.</summary>
    private void CheckStartEvents(ProgressStepData step, CommandReferences references)
    {
        for (var i = 0; i < step.startEvents.Count; i++)
        {
            var key = step.startEvents[i];
            var field = $"{nameof(ProgressStepData.startEvents)}[{i}]";
            if (key.Length == 0)
            {
                continue;
            }
            if (DialogueCommandTable.Find(key) is not null)
            {
                _errors.Error(step, field, $"step {step.stepID}: \"{key}\" is a command, which a start event does not run (start events are named events)");
                continue;
            }
            Report(step, field, key, null, references, $"step {step.stepID}: ");
        }
    }

    /// <summary>A cast member without a spawn point is never placed in the street, unless it follows the player there already.</summary>
    private void CheckCast(ProgressStepData step, List<GameplayCharacterData> followers)
    {
        for (var i = 0; i < step.spawnCharacters.Count; i++)
        {
            var entry = step.spawnCharacters[i];
            var point = entry.spawnPointID;
            var field = $"{nameof(ProgressStepData.spawnCharacters)}[{i}].{nameof(CharacterSpawnData.spawnPointID)}";
            CheckCastPose(step, i, entry);
            if (point.Length == 0 && entry.character is not null && followers.Contains(entry.character))
            {
                continue;
            }
            if (point.Length == 0)
            {
                _errors.Error(step, field, $"step {step.stepID}: is empty, so this cast member is never placed (only one that follows the player already may go without)");
            }
            else if (!_points.Contains(point))
            {
                _errors.Error(step, field, $"step {step.stepID}: no spawn point \"{point}\" in the scene");
            }
        }
    }

    /// <summary>A cast member placed in a pose must have it in every rig it shows.</summary>
    private void CheckCastPose(ProgressStepData step, int i, CharacterSpawnData entry)
    {
        if (entry.pose.Length == 0 || entry.character?.characterTemplate is not { RootName: { } name } template)
        {
            return;
        }
        foreach (var rig in template.Records<Rig>())
        {
            if (rig.Pose(entry.pose) is null)
            {
                _errors.Error(step, $"{nameof(ProgressStepData.spawnCharacters)}[{i}].{nameof(CharacterSpawnData.pose)}",
                    $"step {step.stepID}: {name} is placed in the pose \"{entry.pose}\", which its rig \"{rig.id}\" lacks");
            }
        }
    }

    /// <summary>The dialogues of the scene's parts that no step starts, against every cast and character of the story.</summary>
    private void CheckOtherDialogues(HashSet<NewDialogueData> started, HashSet<string> everyCast, List<GameplayCharacterData> everyone)
    {
        var references = new CommandReferences("any step", everyCast, _characters, _points, Names(everyone), _views, _events, _rigs);
        foreach (var dialogue in _sceneDialogues)
        {
            if (!started.Add(dialogue))
            {
                continue;
            }
            for (var i = 0; i < dialogue.lines.Count; i++)
            {
                if (dialogue.lines[i]?.eventKey is { Length: > 0 } key)
                {
                    Report(dialogue, $"lines[{i}].eventKey", key, DialogueCommandTable.Find(key), references, "");
                }
                var acts = dialogue.lines[i]?.acts ?? [];
                for (var k = 0; k < acts.Count; k++)
                {
                    Report(dialogue, $"lines[{i}].acts[{k}]", acts[k], DialogueCommandTable.Find(acts[k]), references, "");
                }
            }
        }
    }

    private void Report(DataAsset record, string field, string key, DialogueCommandRow? row, CommandReferences references, string step)
    {
        foreach (var problem in references.Check(key, row))
        {
            _errors.Error(record, field, $"{step}\"{key}\" names {problem}");
        }
    }

    /// <summary>The keys that run while the step is current: its dialogues' lines and its step events.</summary>
    private static List<(DataAsset Record, string Field, string Key, bool OnStep)> StepKeys(ProgressStepData step, HashSet<NewDialogueData> started)
    {
        var keys = new List<(DataAsset, string, string, bool)>();
        foreach (var dialogue in (ReadOnlySpan<NewDialogueData?>)[step.startDialogue, step.purchase?.afterPurchaseDialogue])
        {
            if (dialogue is null)
            {
                continue;
            }
            started.Add(dialogue);
            for (var i = 0; i < dialogue.lines.Count; i++)
            {
                var acts = dialogue.lines[i]?.acts ?? [];
                for (var k = 0; k < acts.Count; k++)
                {
                    keys.Add((dialogue, $"lines[{i}].acts[{k}]", acts[k], false));
                }
                if (dialogue.lines[i]?.eventKey is { Length: > 0 } key)
                {
                    keys.Add((dialogue, $"lines[{i}].eventKey", key, false));
                }
            }
        }
        AddStepEvents(keys, step, nameof(ProgressStepData.interactionEvents), step.interactionEvents);
        AddStepEvents(keys, step, nameof(ProgressStepData.afterPurchaseEvents), step.afterPurchaseEvents);
        return keys;
    }

    private static void AddStepEvents(List<(DataAsset, string, string, bool)> keys, ProgressStepData step, string field, List<string> events)
    {
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Length > 0)
            {
                keys.Add((step, $"{field}[{i}]", events[i], true));
            }
        }
    }

    /// <summary>The characters that a step's SPAWN: keys walk in: later keys of the step may name them.</summary>
    private IEnumerable<GameplayCharacterData> WalkIns(List<(DataAsset Record, string Field, string Key, bool OnStep)> keys)
    {
        foreach (var (_, _, key, onStep) in keys)
        {
            if (onStep || DialogueCommandTable.Find(key)?.Key != DialogueCommandParser.SpawnPrefix)
            {
                continue;
            }
            foreach (var entry in DialogueCommandParser.SpawnEntries(key))
            {
                if (DialogueCommandParser.TryParseSpawnEntry(entry, out var id, out _, out _) && _database?.Get(id) is { } walkIn)
                {
                    yield return walkIn;
                }
            }
        }
    }

    /// <summary>The scene's object names and those of the characters' objects.</summary>
    private HashSet<string> Names(List<GameplayCharacterData> characters)
    {
        var names = new HashSet<string>(_sceneObjects, StringComparer.Ordinal);
        foreach (var character in characters)
        {
            if (character.characterTemplate?.RootName is { } name)
            {
                names.Add(name);
            }
        }
        return names;
    }
}
