using Platform.Drawing;

namespace Game.Dialogue.Commands;

/// <summary>
/// What the keys that run on one story step may name, for the content check: the step's cast members (by
/// event id), the characters of the database, the spawn points, objects and background views of the
/// scene, the characters that stand in it then, and the named events that parts of the scene listen for.
/// Each command's row says which of them its key names; a key that is no command names an event; a name
/// that is not there becomes a problem, worded for the author.
/// </summary>
public sealed class CommandReferences
{
    private const int NamesShown = 8;

    private readonly string _step;
    private readonly IReadOnlySet<string> _cast;
    private readonly IReadOnlySet<string> _characters;
    private readonly IReadOnlySet<string> _points;
    private readonly IReadOnlySet<string> _objects;
    private readonly IReadOnlySet<string> _views;
    private readonly IReadOnlySet<string> _events;
    private readonly IReadOnlyDictionary<string, List<Rig>> _rigs;

    /// <param name="step">"step 3", or "any step" for a dialogue no step starts.</param>
    public CommandReferences(string step, IReadOnlySet<string> cast, IReadOnlySet<string> characters,
        IReadOnlySet<string> points, IReadOnlySet<string> objects, IReadOnlySet<string> views, IReadOnlySet<string> events,
        IReadOnlyDictionary<string, List<Rig>>? rigs = null)
    {
        _rigs = rigs ?? new Dictionary<string, List<Rig>>();
        _step = step;
        _cast = cast;
        _characters = characters;
        _points = points;
        _objects = objects;
        _views = views;
        _events = events;
    }

    /// <summary>What the last key checked names that is not there; cleared by <see cref="Check"/>.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>The problems of one key, through its command's row, or as a named event when it is no command.</summary>
    public List<string> Check(string key, DialogueCommandRow? row)
    {
        Problems.Clear();
        if (row is null)
        {
            Event(key);
        }
        else
        {
            row.Names?.Invoke(key, this);
        }
        return Problems;
    }

    /// <summary>A named event that nothing listens for does nothing: most often a command or an event id mistyped.</summary>
    public void Event(string key) => Need(_events, key, "no command, and no event that a part of the scene listens for", "the events");

    public void CastMember(string eventID) => Need(_cast, eventID, $"no cast member \"{eventID}\" on {_step}", $"{_step}'s cast");

    public void Character(string characterID) => Need(_characters, characterID, $"no character \"{characterID}\" in the character database", null);

    public void Point(string pointID) =>
        Need(_points, pointID, pointID.Length == 0 ? "no spawn point (the point id is empty)" : $"no spawn point \"{pointID}\" in the scene", null);

    public void Object(string name) => Need(_objects, name, $"no object \"{name}\" in the scene or among the characters there on {_step}", null);

    /// <summary>Every rig the object can show (each of its looks) must have the pose, or the line would show it standing.</summary>
    public void Pose(string objectName, string pose)
    {
        if (!_rigs.TryGetValue(objectName, out var rigs) || rigs.Count == 0)
        {
            if (_objects.Contains(objectName))
            {
                Problems.Add($"the pose \"{pose}\" for \"{objectName}\", which has no rig");
            }
            return;
        }
        foreach (var rig in rigs)
        {
            if (rig.Pose(pose) is null)
            {
                Problems.Add($"the pose \"{pose}\", which the rig \"{rig.id}\" of \"{objectName}\" lacks ({PosesOf(rig)})");
            }
        }
    }

    /// <summary>Every rig the object can show must have the thing to wear, or some look of it would go without.</summary>
    public void Worn(string objectName, string item)
    {
        if (!_rigs.TryGetValue(objectName, out var rigs))
        {
            return;
        }
        foreach (var rig in rigs)
        {
            if (rig.Worn(item) is null)
            {
                Problems.Add($"\"{item}\" to wear, which the rig \"{rig.id}\" of \"{objectName}\" has not");
            }
        }
    }

    public void View(string viewID) => Need(_views, viewID, $"no background view \"{viewID}\" in the scene", "the views");

    private static string PosesOf(Rig rig)
    {
        var names = new List<string>();
        foreach (var set in rig.poseSets)
        {
            foreach (var pose in set?.poses ?? [])
            {
                names.Add(pose.name);
            }
        }
        return names.Count == 0 ? "it has no poses" : "its poses: " + string.Join(", ", names);
    }

    private void Need(IReadOnlySet<string> there, string name, string missing, string? listName)
    {
        if (there.Contains(name))
        {
            return;
        }
        if (listName is null || there.Count == 0 || there.Count > NamesShown)
        {
            Problems.Add(missing);
            return;
        }
        var names = there.ToList();
        names.Sort(StringComparer.Ordinal);
        Problems.Add($"{missing} ({listName}: {string.Join(", ", names)})");
    }
}
