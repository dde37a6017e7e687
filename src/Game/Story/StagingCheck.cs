using Game.Characters;
using Game.Dialogue;
using Game.Dialogue.Commands;
using Platform.Content;

namespace Game.Story;

/// <summary>
/// How the story's steps are staged in the street, read from the content as a stage director would: the
/// player walks to a stop point beside the step's point (either one, by the side he comes from), and then
/// nobody may stand inside him, whoever speaks or appears must be in the dialogue's view and in the street,
/// and he must not have his back to the one speaking. Followers walk behind him; the step's commands move,
/// show and hide people, and turn him, as they will when the dialogue plays. Nobody stands or stops in what is kept
/// clear (<see cref="KeepClear"/>: a planter), nor where the street's other stops (the post office's, the houses' of the
/// rounds) would put Amir inside someone a step has standing there; and a step that asks for coins says so in its mission once its
/// dialogue has asked. <see cref="StagingWatch"/> is the other half: what the shots show while the story plays.
/// </summary>
public sealed class StagingCheck
{
    /// <summary>Two people whose middles are closer than this stand inside each other.</summary>
    public const float BodyWidth = 0.8f;

    // A body is in view when all of it is; a follower trails this far behind the player, and walks back
    // to him from farther than a follower's distance (its default).
    private const float HalfBody = 0.4f;
    private const float FollowerBehind = 1.5f;
    private const float FollowDistance = 2f;
    private const string PlayerName = "Player";

    private readonly IReadOnlyDictionary<string, float> _points;
    private readonly float _leftStop;
    private readonly float _rightStop;
    private readonly float _viewHalfWidth;
    private readonly float _cameraLeft;
    private readonly float _cameraRight;
    private readonly ContentErrorSink _errors;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>What nobody stands in, by name: from x to x.</summary>
    public IReadOnlyList<(string Name, float From, float To)> Clear { get; init; } = [];

    /// <summary>The street's other stops (the post office's, the houses'), by name: where Amir stands to tap them.</summary>
    public IReadOnlyList<(string Name, float X)> OtherStops { get; init; } = [];

    /// <param name="points">The street's spawn points: id to x.</param>
    /// <param name="leftStop">Where the left stop point stands from the step's point, in x; <paramref name="rightStop"/> the same.</param>
    /// <param name="viewHalfWidth">Half the width the camera sees during a dialogue.</param>
    /// <param name="cameraLeft">How far the camera goes, in x; <paramref name="cameraRight"/> the same.</param>
    public StagingCheck(IReadOnlyDictionary<string, float> points, float leftStop, float rightStop, float viewHalfWidth,
        float cameraLeft, float cameraRight, ContentErrorSink errors)
    {
        _points = points;
        _leftStop = leftStop;
        _rightStop = rightStop;
        _viewHalfWidth = viewHalfWidth;
        _cameraLeft = cameraLeft;
        _cameraRight = cameraRight;
        _errors = errors;
    }

    /// <summary>Every step in story order, with the followers each one hands on to the next.</summary>
    public void CheckStory(IEnumerable<ProgressStepData> steps)
    {
        var followers = new HashSet<string>(StringComparer.Ordinal);
        foreach (var step in steps.OrderBy(s => s.stepID))
        {
            CheckStep(step, followers);
            CheckOtherStops(step);
            CheckPurchaseMission(step);
            followers = FollowersAfter(step, followers);
        }
        foreach (var (name, x) in OtherStops)
        {
            if (ClearAt(x) is { } clear)
            {
                _errors.Error($"the stop of {name} (x {x:0.##}) puts Amir inside {clear}: move the stop or what stands there");
            }
        }
    }

    /// <summary>Once its dialogue has asked for coins, the mission says what to buy: the step's own line would send the player on.</summary>
    private void CheckPurchaseMission(ProgressStepData step)
    {
        if (step.purchase is { hasPurchase: true, missionText.Length: 0 })
        {
            Report(step, "purchase.missionText", $"step {step.stepID} asks for coins, but its mission still says «{step.missionText}»: give the purchase a missionText that says what to buy");
        }
    }

    /// <summary>Someone of the step's cast standing at a stop of the street: Amir, stopping there, would stand inside him.</summary>
    private void CheckOtherStops(ProgressStepData step)
    {
        for (var i = 0; i < step.spawnCharacters.Count; i++)
        {
            var entry = step.spawnCharacters[i];
            if (entry is not { activeOnStart: true } || entry.character is null || !_points.TryGetValue(entry.spawnPointID, out var at))
            {
                continue;
            }
            foreach (var (name, x) in OtherStops)
            {
                if (MathF.Abs(at - x) < BodyWidth)
                {
                    Report(step, $"spawnCharacters[{i}]", $"step {step.stepID}: {entry.character.characterID} stands at {entry.spawnPointID} (x {at:0.##}), where Amir stops for {name} (x {x:0.##}): move one of them");
                }
            }
        }
    }

    /// <summary>What is kept clear at x, by name, or null.</summary>
    private string? ClearAt(float x)
    {
        foreach (var (name, from, to) in Clear)
        {
            if (x > from && x < to)
            {
                return name;
            }
        }
        return null;
    }

    /// <summary>One step, played once from each stop point, with the characters that follow the player when it begins.</summary>
    public void CheckStep(ProgressStepData step, IReadOnlySet<string> followers)
    {
        if (step.startDialogue is null)
        {
            return;
        }
        var target = step.targetPosition.X;
        Play(step, followers, target + _leftStop, "on the left");
        Play(step, followers, target + _rightStop, "on the right");
    }

    private void Play(ProgressStepData step, IReadOnlySet<string> followers, float stop, string side)
    {
        var stage = new Stage(stop, step.targetPosition.X > stop ? 1 : -1);
        if (ClearAt(stop) is { } underfoot)
        {
            Report(step, nameof(ProgressStepData.targetPosition), $"step {step.stepID}: Amir stops {side} at x {stop:0.##}, inside {underfoot}: move the step's point or {underfoot}");
        }
        for (var i = 0; i < step.spawnCharacters.Count; i++)
        {
            var entry = step.spawnCharacters[i];
            var id = entry?.character?.characterID;
            if (id is null)
            {
                continue;
            }
            var person = stage.Add(id, entry!.characterEventID);
            person.Entry = i;
            if (followers.Contains(id) || (entry.spawnPointID.Length == 0 && entry.followPlayer))
            {
                person.Follow(stage);
            }
            else if (_points.TryGetValue(entry.spawnPointID, out var x))
            {
                person.PlaceAt(x, entry.activeOnStart);
            }
            person.InstantX = _points.TryGetValue(entry.spawnPointID_Instant, out var instant) ? instant
                : _points.TryGetValue(entry.spawnPointID, out var own) ? own : null;
            if (person.X is { } placed && ClearAt(placed) is { } kept)
            {
                Report(step, $"spawnCharacters[{i}]", $"step {step.stepID}: {id} stands at {entry.spawnPointID} (x {placed:0.##}), inside {kept}: move the point or {kept}");
            }
            if (person.Visible && person.X is { } at && MathF.Abs(at - stop) < BodyWidth)
            {
                Report(step, $"spawnCharacters[{i}]", $"step {step.stepID}: Amir stops {side} at x {stop:0.##}, inside {id} at {entry.spawnPointID} (x {at:0.##}): move the step's point or the cast apart");
            }
        }
        CheckApart(step, stage);
        foreach (var id in followers)
        {
            (stage.Find(id) ?? stage.Add(id, "")).Follow(stage);
        }
        for (var i = 0; i < step.interactionEvents.Count; i++)
        {
            Run(step, stage, step.interactionEvents[i], side, step, $"interactionEvents[{i}]", "its interaction");
        }
        var dialogue = step.startDialogue!;
        for (var i = 0; i < dialogue.lines.Count; i++)
        {
            var line = dialogue.lines[i];
            if (line is null)
            {
                continue;
            }
            CheckSpeaker(step, stage, dialogue, i, line, side);
            Run(step, stage, line.eventKey, side, dialogue, $"lines[{i}].eventKey", $"{dialogue.id}, line {i}");
        }
    }

    /// <summary>Two of the cast shown at their points as the step begins may not stand inside each other.</summary>
    private void CheckApart(ProgressStepData step, Stage stage)
    {
        for (var i = 0; i < stage.People.Count; i++)
        {
            var a = stage.People[i];
            for (var j = 0; j < i; j++)
            {
                var b = stage.People[j];
                if (a.Entry >= 0 && a.Visible && b.Visible && a.X is { } ax && b.X is { } bx && MathF.Abs(ax - bx) < BodyWidth)
                {
                    Report(step, $"spawnCharacters[{a.Entry}]", $"step {step.stepID}: {a.Id} (x {ax:0.##}) stands inside {b.Id} (x {bx:0.##}): move one of them to a point of their own");
                }
            }
        }
    }

    private void CheckSpeaker(ProgressStepData step, Stage stage, NewDialogueData dialogue, int i, NewDialogueLine line, string side)
    {
        var name = line.speaker.ToString();
        if (name.StartsWith(nameof(NewDialogueSpeaker.Amir), StringComparison.Ordinal))
        {
            return;
        }
        var where = $"step {step.stepID}, {dialogue.id}, line {i}";
        var person = stage.Find(name);
        if (person is null || !person.Visible)
        {
            Report(dialogue, $"lines[{i}].speaker", $"{where}: {name} speaks but is {(person is null ? "not in the street" : "hidden")}");
            return;
        }
        var x = person.PositionFor(stage);
        if (person.X is not null && !InView(x, stage.PlayerX))
        {
            Report(dialogue, $"lines[{i}].speaker", $"{where}: {name} speaks from x {x:0.##}, outside the view when Amir stands {side}");
        }
        if ((x - stage.PlayerX) * stage.PlayerFacing < -0.3f && !stage.FacesSomeoneBut(person))
        {
            Report(dialogue, $"lines[{i}].speaker", $"{where}: Amir has his back to {name} when he stands {side}: turn him (FACE_REL:Player:{name})");
        }
    }

    /// <summary>What a key does to the stage when it runs.</summary>
    private void Run(ProgressStepData step, Stage stage, string? key, string side, DataAsset record, string field, string where)
    {
        where = $"step {step.stepID}, {where}";
        switch (DialogueCommandTable.Find(key)?.Key)
        {
            case DialogueCommandParser.InstantSpawnPrefix:
                foreach (var id in DialogueCommandParser.Items(key!, DialogueCommandParser.InstantSpawnPrefix, trim: true, skipEmpty: true))
                {
                    var person = stage.FindEvent(id);
                    if (person?.InstantX is { } x)
                    {
                        person.PlaceAt(x, visible: true);
                        Appears(stage, person, record, field, $"{where}: {person.Id} appears at x {x:0.##}", side);
                    }
                }
                break;
            case DialogueCommandParser.InstantHidePrefix:
                stage.FindEvent(DialogueCommandParser.Arguments(key!, DialogueCommandParser.InstantHidePrefix))?.Hide();
                break;
            case DialogueCommandParser.HideCharPrefix:
                foreach (var id in DialogueCommandParser.Items(key!, DialogueCommandParser.HideCharPrefix, trim: true, skipEmpty: true))
                {
                    stage.FindEvent(id)?.Hide();
                }
                break;
            case DialogueCommandParser.HideCutCharPrefix:
                foreach (var cut in DialogueCommandParser.Items(key!, DialogueCommandParser.HideCutCharPrefix, trim: true, skipEmpty: true))
                {
                    stage.Find(cut)?.Hide();
                }
                break;
            case DialogueCommandParser.FadeCharPrefix:
                if (DialogueCommandParser.TryParseFadeChar(key!, out var faded, out _, out _))
                {
                    faded.ForEach(n => stage.Find(n)?.Hide());
                }
                break;
            case DialogueCommandParser.ExitPrefix:
                foreach (var entry in DialogueCommandParser.ExitEntries(key!))
                {
                    if (DialogueCommandParser.TryParseExitEntry(entry, out var id, out _))
                    {
                        stage.FindEvent(id)?.Leave();
                    }
                }
                break;
            case DialogueCommandParser.SpawnPrefix:
                foreach (var entry in DialogueCommandParser.SpawnEntries(key!))
                {
                    if (DialogueCommandParser.TryParseSpawnEntry(entry, out var id, out _, out var point) && _points.TryGetValue(point, out var x))
                    {
                        var person = stage.Find(id) ?? stage.Add(id, "");
                        person.PlaceAt(x, visible: true);
                        Appears(stage, person, record, field, $"{where}: {id} walks in to {point} (x {x:0.##})", side);
                    }
                }
                break;
            case DialogueCommandParser.MoveCharCutPrefix:
                if (DialogueCommandParser.TryParseMoveCharCut(key!, out var name, out var goal, out _, out _) && _points.TryGetValue(goal, out var to))
                {
                    Move(stage, name, to, record, field, $"{where}: {name} walks to {goal} (x {to:0.##})", side);
                }
                break;
            case DialogueCommandParser.FaceRelPrefix:
                if (DialogueCommandParser.TryParseFaceRel(key!, out var turning, out var toward, out _))
                {
                    Face(stage, turning, toward);
                }
                break;
            case DialogueCommandParser.StopFollowPrefix:
                foreach (var id in DialogueCommandParser.Items(key!, DialogueCommandParser.StopFollowPrefix, trim: true, skipEmpty: true))
                {
                    stage.Find(id)?.StopFollowing(stage);
                }
                break;
        }
    }

    private void Move(Stage stage, string name, float to, DataAsset record, string field, string what, string side)
    {
        if (ClearAt(to) is { } kept)
        {
            Report(record, field, $"{what}, inside {kept}");
        }
        if (name == PlayerName)
        {
            stage.PlayerFacing = to > stage.PlayerX ? 1 : -1;
            stage.PlayerX = to;
            // Followers trail behind him on his way.
            stage.People.ForEach(p => p.Behind = -stage.PlayerFacing * FollowerBehind);
            return;
        }
        var person = stage.Find(name);
        if (person is null)
        {
            return;
        }
        if (person.Following && MathF.Abs(to - stage.PlayerX) > FollowDistance)
        {
            // The follower walks back to the player as fast as he is walked away: the walk never ends.
            Report(record, field, $"{what}, too far from Amir for a follower when he stands {side}: stop him following first (STOP_FOLLOW:{name})");
        }
        person.PlaceAt(to, person.Visible);
        // Walking someone off is staging too: only an arrival inside the player is a fault.
        if (MathF.Abs(to - stage.PlayerX) < BodyWidth)
        {
            Report(record, field, $"{what}, inside Amir when he stands {side}");
        }
    }

    private void Face(Stage stage, string turning, string toward)
    {
        var target = toward == PlayerName ? stage.PlayerX : stage.Find(toward)?.PositionFor(stage);
        if (target is not { } x)
        {
            return;
        }
        // Only the player's facing matters here: a cast member turns at will as the scene asks.
        if (turning == PlayerName)
        {
            stage.PlayerFacing = x > stage.PlayerX ? 1 : -1;
        }
    }

    /// <summary>Someone who appears or walks in while the dialogue goes on: in view, and not inside the player.</summary>
    private void Appears(Stage stage, Person person, DataAsset record, string field, string what, string side)
    {
        var x = person.PositionFor(stage);
        if (person.X is { } placed && ClearAt(placed) is { } kept)
        {
            Report(record, field, $"{what}, inside {kept}");
        }
        if (!InView(x, stage.PlayerX))
        {
            Report(record, field, $"{what}, outside the view when Amir stands {side}");
        }
        else if (MathF.Abs(x - stage.PlayerX) < BodyWidth)
        {
            Report(record, field, $"{what}, inside Amir when he stands {side}");
        }
    }

    private bool InView(float x, float playerX)
    {
        var camera = Math.Clamp(playerX, _cameraLeft, _cameraRight);
        return MathF.Abs(x - camera) <= _viewHalfWidth - HalfBody;
    }

    /// <summary>The followers at the end of a step: its own start following, STOP_FOLLOW and stopFollowing end theirs.</summary>
    private static HashSet<string> FollowersAfter(ProgressStepData step, HashSet<string> before)
    {
        var after = new HashSet<string>(before, StringComparer.Ordinal);
        var gone = new HashSet<string>(StringComparer.Ordinal);
        if (step.startDialogue is not null)
        {
            foreach (var line in step.startDialogue.lines)
            {
                var key = line?.eventKey;
                switch (DialogueCommandTable.Find(key)?.Key)
                {
                    case DialogueCommandParser.StopFollowPrefix:
                        after.ExceptWith(DialogueCommandParser.Items(key!, DialogueCommandParser.StopFollowPrefix, trim: true, skipEmpty: true));
                        break;
                    case DialogueCommandParser.ExitPrefix:
                        foreach (var entry in DialogueCommandParser.ExitEntries(key!))
                        {
                            if (DialogueCommandParser.TryParseExitEntry(entry, out var eventID, out _) && step.GetCharacter(eventID)?.character is { } walker)
                            {
                                gone.Add(walker.characterID);
                            }
                        }
                        break;
                }
            }
        }
        after.ExceptWith(gone);
        foreach (var entry in step.spawnCharacters)
        {
            var id = entry?.character?.characterID;
            if (id is null)
            {
                continue;
            }
            // Who walked out has no object left to follow.
            if (entry!.followPlayer && !gone.Contains(id))
            {
                after.Add(id);
            }
            if (entry.stopFollowing)
            {
                after.Remove(id);
            }
        }
        return after;
    }

    /// <summary>Once per record and message: the two sides often find the same fault.</summary>
    private void Report(DataAsset record, string field, string message)
    {
        if (_reported.Add(record.id + "|" + field + "|" + message.Replace(" on the left", "").Replace(" on the right", "")))
        {
            _errors.Error(record, field, message);
        }
    }

    /// <summary>The street as one play of a step goes: where the player stands and faces, and the people in it.</summary>
    private sealed class Stage(float playerX, int playerFacing)
    {
        public float PlayerX { get; set; } = playerX;
        public int PlayerFacing { get; set; } = playerFacing;
        public List<Person> People { get; } = [];

        public Person Add(string id, string eventID)
        {
            var person = new Person(id, eventID);
            People.Add(person);
            return person;
        }

        public Person? Find(string id) => People.Find(p => p.Id == id);

        public Person? FindEvent(string eventID) => eventID.Length == 0 ? null : People.Find(p => p.EventID == eventID);

        /// <summary>He looks at someone else in the scene: one speaking behind him speaks past him, to them.</summary>
        public bool FacesSomeoneBut(Person speaker) =>
            People.Exists(p => p != speaker && p.Visible && p.X is { } x && (x - PlayerX) * PlayerFacing > 0.3f);
    }

    /// <summary>One character: at a point of the street, or behind the player while he follows.</summary>
    private sealed class Person(string id, string eventID)
    {
        public string Id { get; } = id;
        public string EventID { get; } = eventID;
        public float? X { get; private set; }
        public float? InstantX { get; set; }
        /// <summary>Its place in the step's cast list, -1 for one who joins later.</summary>
        public int Entry { get; set; } = -1;
        public bool Visible { get; private set; }
        public bool Following { get; private set; }
        /// <summary>Where a follower stands from the player: behind him as he came.</summary>
        public float Behind { get; set; }

        public void Follow(Stage stage)
        {
            Following = true;
            Visible = true;
            X = null;
            Behind = -stage.PlayerFacing * FollowerBehind;
        }

        public void StopFollowing(Stage stage)
        {
            if (X is null && Visible)
            {
                X = PositionFor(stage);
            }
            Following = false;
        }

        public void PlaceAt(float x, bool visible)
        {
            X = x;
            Visible = visible;
        }

        public void Hide() => Visible = false;

        /// <summary>Walked out of the street: gone, and no longer following.</summary>
        public void Leave()
        {
            Visible = false;
            Following = false;
        }

        public float PositionFor(Stage stage) => X ?? stage.PlayerX + Behind;
    }
}
