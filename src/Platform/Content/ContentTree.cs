/*
 * Turns the JSON of one scene or template into flat lists of plans, and those plans into live
 * objects as often as asked. Read comes first and fills the lists; a plan's index is its position
 * there and also its slot in the arrays of a TreeBuild. Build, Instantiate and CheckComponents
 * each start a TreeBuild of their own and hand it to Create, which makes the objects and
 * components and then sets their fields. No build writes to the plans, so one build leaves nothing
 * behind in them for the next.
 */
using System.Text.Json;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// The objects of one scene or template file, read once into plans (paths resolved against the authored
/// tree, so a dangling one is found at load), then built every time the scene loads or the template is
/// instantiated. In a scene a path starts at a root object ("Street/Door"); in a template it starts
/// below the template's root ("Wheel/Hub"), and "." is the root itself.
/// </summary>
internal sealed class ContentTree : ISceneBuilder
{
    /// <summary>
    /// Used only in the message about an unknown key. The switch in ReadObject decides what is
    /// accepted, so a key added there belongs here too.
    /// </summary>
    private static readonly string[] ObjectKeys =
        ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];

    private readonly string _file;
    private readonly bool _isTemplate;
    private readonly ContentErrorList _errors;
    private readonly ContentTypeIndex _types;
    private readonly ValueReader _reader;
    /// <summary>
    /// Depth first, each parent ahead of its children: a root A with children B and C, where B has
    /// a child D, gives A 0, B 1, D 2, C 3.
    /// </summary>
    private readonly List<ObjectPlan> _objects = [];
    private readonly List<ObjectPlan> _roots = [];
    /// <summary>
    /// In the order the JSON gives them, so an object that lists "children" before "components" has
    /// its children's components first. Fields are set and checks run in this order.
    /// </summary>
    private readonly List<ComponentPlan> _components = [];

    public ContentTree(string file, bool isTemplate, ContentErrorList errors, ContentLibrary library, ContentTypeIndex types)
    {
        _file = file;
        _isTemplate = isTemplate;
        _errors = errors;
        _types = types;
        _reader = new ValueReader(file, errors, library, this);
    }

    /// <summary>
    /// A scene's list of root objects or a template's root object. Every object and component is known
    /// before any field is read, so fields may point anywhere in the tree.
    /// </summary>
    public void Read(JsonElement value, string path)
    {
        // Components whose fields are still to be read, each with its JSON, collected while the
        // objects are walked.
        var pending = new List<(ComponentPlan Plan, JsonElement Json)>();
        if (_isTemplate)
        {
            ReadObject(value, path, null, pending);
        }
        else
        {
            foreach (var (item, at) in _reader.Items(value, path))
            {
                ReadObject(item, at, null, pending);
            }
        }
        foreach (var (plan, json) in pending)
        {
            // The two names are the keys that ReadComponent has already dealt with.
            plan.Fields = _reader.ReadFields(json, plan.Type, plan.Path, "type", "enabled");
        }
    }

    public void Build(GameHost host, Scene scene) => Create(host, null, NewBuild());

    /// <summary>A template's root object's name, once the tree is read.</summary>
    public string RootName => _roots.Count > 0 ? _roots[0].Name : "";

    /// <summary>The records that its components' fields name directly (a skeleton's rig), without building it.</summary>
    public IEnumerable<DataAsset> Records()
    {
        foreach (var component in _components)
        {
            foreach (var field in component.Fields)
            {
                // The declared type is tested first, so Make runs without a build only for fields
                // that hold a record, never for one that points at an object of the tree. A list
                // of records is not itself a DataAsset and is passed over, as is a field whose
                // value comes out null.
                if (typeof(DataAsset).IsAssignableFrom(field.Field.FieldType) && field.Make(null) is DataAsset record)
                {
                    yield return record;
                }
            }
        }
    }

    public SceneObject Instantiate(GameHost host, Transform? parent)
    {
        var build = NewBuild();
        Create(host, parent, build);
        // The root is the first object read, so it has index 0. This needs a template whose root
        // was read: with no plans the array is empty and the access throws.
        return build.Objects[0];
    }

    /// <summary>
    /// Runs the checks of the components that have their own (<see cref="IContentValidator"/>): the tree is
    /// built once, out of sight of the scenes, and destroyed before its batch ends, so nothing wakes. Done
    /// when the content loads or is checked; scenes and templates built in play are not checked again.
    /// </summary>
    public void CheckComponents(GameHost host)
    {
        // Judged by type, as no component exists yet; a tree without validators is not built at
        // all.
        if (!_components.Exists(static c => typeof(IContentValidator).IsAssignableFrom(c.Type)))
        {
            return;
        }
        var build = NewBuild();
        host.Scenes.BuildApart(() =>
        {
            host.BeginBatch();
            try
            {
                Create(host, null, build);
                foreach (var component in _components)
                {
                    if (build.Components[component.Index] is IContentValidator validator)
                    {
                        // Create has set the fields of the whole tree by now, so a validator may
                        // look at other components too. Errors are placed at the component's own
                        // path in the file.
                        validator.Validate(new ContentErrorSink(_errors, _file, component.Path));
                    }
                }
            }
            finally
            {
                // In a finally block because an error throws when the log stops at the first one;
                // the objects must still go and the batch still end.
                foreach (var root in _roots)
                {
                    host.Destroy(build.Objects[root.Index]);
                }
                host.EndBatch();
            }
        });
    }

    /// <summary>The authored object at a path, or null with the reason.</summary>
    public ObjectPlan? Resolve(string path, out string problem)
    {
        problem = "";
        var where = _isTemplate ? "in this template" : "in this scene";
        if (_isTemplate && path == ".")
        {
            return _roots.FirstOrDefault();
        }
        // A scene path may begin with a slash: "/Street/Door" gives "Street" and "Door". In a
        // template the slash stays, leaves an empty first segment and is refused below.
        var segments = (!_isTemplate && path.StartsWith('/') ? path[1..] : path).Split('/');
        IReadOnlyList<ObjectPlan> level = _isTemplate ? _roots.FirstOrDefault()?.Children ?? [] : _roots;
        ObjectPlan? current = null;
        for (var i = 0; i < segments.Length; i++)
        {
            var name = segments[i];
            var matches = name.Length == 0 ? [] : level.Where(o => o.Name == name).ToList();
            // Siblings may share a name as long as no path goes through it; exactly one match is
            // needed at each level. Names are compared exactly, case included.
            if (matches.Count != 1)
            {
                // The path up to the segment that failed: for "Street/Door/Knob" with no Door
                // under Street, it is "Street/Door".
                var prefix = string.Join('/', segments.Take(i + 1));
                problem = name.Length == 0
                    ? $"{ContentText.Quote(path)} is not a path like \"a/b/c\""
                    : matches.Count == 0
                        ? $"no object {ContentText.Quote(path)} {where} (nothing at {ContentText.Quote(prefix)})"
                        : $"{ContentText.Quote(path)} is ambiguous {where}: {matches.Count} objects at {ContentText.Quote(prefix)}";
                return null;
            }
            current = matches[0];
            level = current.Children;
        }
        return current;
    }

    private TreeBuild NewBuild() => new(_objects.Count, _components.Count);

    private void ReadObject(JsonElement json, string path, ObjectPlan? parent, List<(ComponentPlan, JsonElement)> pending)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _reader.Error(path, $"expected an object, got {ContentText.Describe(json)}");
            return;
        }
        // The count before adding is the plan's position in the list. Adding it before its
        // children are read keeps parents ahead of children, which Create depends on.
        var plan = new ObjectPlan(_objects.Count, parent);
        _objects.Add(plan);
        (parent?.Children ?? _roots).Add(plan);
        var named = false;
        foreach (var (key, value, at) in _reader.Properties(json, path))
        {
            // A null leaves the plan's default in place, such as active or a scale of one. A null
            // name goes on to the switch, where it counts as given and is left to TryString.
            if (value.ValueKind == JsonValueKind.Null && key != "name")
            {
                continue;
            }
            switch (key)
            {
                case "name":
                    // Set before the value is read, so a name of the wrong kind is not also
                    // reported as missing.
                    named = true;
                    if (_reader.TryString(value, at, out var name))
                    {
                        plan.Name = name;
                    }
                    break;
                case "tag":
                    if (_reader.TryString(value, at, out var tag))
                    {
                        plan.Tag = tag;
                    }
                    break;
                case "active":
                    if (_reader.TryBool(value, at, out var active))
                    {
                        plan.Active = active;
                    }
                    break;
                case "position":
                    if (_reader.TryVector3(value, at, 0f, out var position))
                    {
                        plan.Position = position;
                    }
                    break;
                case "rotation":
                    if (_reader.TryFloat(value, at, out var rotation))
                    {
                        plan.Rotation = rotation;
                    }
                    break;
                case "scale":
                    if (_reader.TryVector3(value, at, 1f, out var scale))
                    {
                        plan.Scale = scale;
                    }
                    break;
                case "components":
                    foreach (var (item, itemPath) in _reader.Items(value, at))
                    {
                        ReadComponent(item, itemPath, plan, pending);
                    }
                    break;
                case "children":
                    foreach (var (item, itemPath) in _reader.Items(value, at))
                    {
                        ReadObject(item, itemPath, plan, pending);
                    }
                    break;
                default:
                    _reader.Error(at, $"an object has no key {ContentText.Quote(key)} (only {string.Join(", ", ObjectKeys)})");
                    break;
            }
        }
        // The object stays in the tree with an empty name, so problems further down are still
        // found. No path segment can match it, since Resolve refuses empty ones.
        if (!named)
        {
            _reader.Error(path, "missing \"name\"");
        }
    }

    private void ReadComponent(JsonElement json, string path, ObjectPlan owner, List<(ComponentPlan, JsonElement)> pending)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _reader.Error(path, $"expected a component object, got {ContentText.Describe(json)}");
            return;
        }
        if (!json.TryGetProperty("type", out var typeJson))
        {
            _reader.Error(path, "missing \"type\"");
            return;
        }
        var typePath = ContentText.Field(path, "type");
        if (!_reader.TryString(typeJson, typePath, out var typeName))
        {
            return;
        }
        // Only classes deriving from Component are asked for, which is what AddComponent is later
        // given.
        var type = _types.Find(typeName, typeof(Component), "component", out var problem);
        if (type is null)
        {
            _reader.Error(typePath, problem);
            return;
        }
        // Reached only with a known type. A component refused above gets no plan, so its fields
        // are not read and no index is used up.
        var plan = new ComponentPlan(_components.Count, type, path);
        // Left out, null or not readable as a boolean, "enabled" keeps the plan's own default and
        // the component is still built.
        if (json.TryGetProperty("enabled", out var enabledJson) && enabledJson.ValueKind != JsonValueKind.Null &&
            _reader.TryBool(enabledJson, ContentText.Field(path, "enabled"), out var enabled))
        {
            plan.Enabled = enabled;
        }
        _components.Add(plan);
        owner.Components.Add(plan);
        pending.Add((plan, json));
    }

    private void Create(GameHost host, Transform? parent, TreeBuild build)
    {
        foreach (var plan in _objects)
        {
            // The parent's object is already in the build because parents have lower indexes.
            // Roots go under the given parent, or under none when it is null.
            var obj = host.CreateObject(plan.Name, plan.Parent is null ? parent : build.Objects[plan.Parent.Index].transform);
            build.Objects[plan.Index] = obj;
            if (plan.Tag is not null)
            {
                obj.tag = plan.Tag;
            }
            obj.transform.localPosition = plan.Position;
            obj.transform.localRotation = plan.Rotation;
            obj.transform.localScale = plan.Scale;
            // Done before the components are added, so those of an inactive object join it when it
            // is already inactive.
            if (!plan.Active)
            {
                obj.SetActive(false);
            }
            foreach (var component in plan.Components)
            {
                var created = obj.AddComponent(component.Type);
                created.enabled = component.Enabled;
                build.Components[component.Index] = created;
            }
        }
        // A second pass, because a field may point at any object or component of the tree: one on
        // the first object may name the last, which does not exist until the loop above has
        // finished.
        foreach (var component in _components)
        {
            foreach (var field in component.Fields)
            {
                // The value is made against this build, so a reference leads to the objects just
                // created and not to those of another instance.
                field.Apply(build.Components[component.Index], build);
            }
        }
    }
}
