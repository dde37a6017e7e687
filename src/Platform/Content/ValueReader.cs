/*
 * Checks JSON values against C# types and turns them into functions that make the field values
 * later, once per build. ReadFields matches keys to fields and calls Read, which picks a path,
 * list, nested object or constant by type; lists and nested objects call back into Read for their
 * parts. Errors go to the shared list and reading carries on, with null or the Failed marker
 * telling the caller that a value was already reported. Constants are settled while reading,
 * whereas paths become indices that are looked up in the TreeBuild given to the function.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Platform.Drawing;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// Reads the JSON values of one file onto C# types through their public fields: numbers, text, enums,
/// vectors, colours, lists, nested plain classes, ids of records and templates, and paths to objects and
/// components of the same scene or template. Every problem is reported with the value's JSON path.
/// </summary>
internal sealed class ValueReader
{
    // Marks a constant that could not be read (null is a real value).
    private static readonly object Failed = new();

    // Asking reflection for a type's fields costs more than reading a value, and the same few types (a
    // drawing's shapes) are read thousands of times in a load.
    private static readonly ConcurrentDictionary<(Type Type, string Name), FieldInfo?> AuthoredFields = new();
    /// <summary>
    /// The fields marked as required, searched once per type and shared by the readers of different
    /// files.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RequiredFields = new();

    private readonly string _file;
    private readonly ContentErrorList _errors;
    private readonly ContentLibrary _library;
    /// <summary>
    /// Null when the values do not belong to a scene or template; ReadPath then refuses object
    /// references.
    /// </summary>
    private readonly ContentTree? _tree;

    public ValueReader(string file, ContentErrorList errors, ContentLibrary library, ContentTree? tree)
    {
        _file = file;
        _errors = errors;
        _library = library;
        _tree = tree;
    }

    public void Error(string path, string message) => _errors.Add(_file, path, message);

    /// <summary>
    /// Each key of the object onto the public field of that name; the handled keys are the caller's. A
    /// <see cref="RequiredAttribute"/> field left out (or given null) is reported at the object.
    /// </summary>
    public List<FieldSetter> ReadFields(JsonElement obj, Type type, string path, params string[] handled)
    {
        // Returns setters only for the values that could be read. An unknown, null or bad one gets
        // no setter, so the built object keeps what its constructor or initializer gave that
        // field.
        var setters = new List<FieldSetter>();
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, value, at) in Properties(obj, path))
        {
            if (handled.Contains(name))
            {
                continue;
            }
            var field = AuthoredField(type, name);
            if (field is null)
            {
                Error(at, UnknownField(type, name));
                continue;
            }
            // Null is skipped even for a nullable field, so it never overwrites an initial value.
            // It is also not entered as given, which makes a required field count as missing.
            if (value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }
            // Entered before the value is read, so a required field with a bad value is reported
            // once, for the value, and not also as missing.
            given.Add(name);
            var make = Read(value, field.FieldType, at);
            if (make is not null)
            {
                setters.Add(new FieldSetter(field, make));
            }
        }
        // For anything but an object, Properties has already reported the mismatch; listing the
        // missing fields as well would only add noise.
        if (obj.ValueKind == JsonValueKind.Object)
        {
            foreach (var field in RequiredFields.GetOrAdd(type, static t =>
                Array.FindAll(t.GetFields(BindingFlags.Public | BindingFlags.Instance), static f => f.IsDefined(typeof(RequiredAttribute)))))
            {
                if (!given.Contains(field.Name))
                {
                    Error(path, $"missing {ContentText.Quote(field.Name)}");
                }
            }
        }
        return setters;
    }

    /// <summary>The keys of an object, each once, with their paths.</summary>
    public IEnumerable<(string Name, JsonElement Value, string Path)> Properties(JsonElement obj, string path)
    {
        // As an iterator, this runs only while the caller loops over it, and so do its error
        // reports. A call whose result is not enumerated checks nothing.
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Mismatch(obj, path, "an object");
            yield break;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            var at = ContentText.Field(path, property.Name);
            // The first value of a repeated key wins; later ones are reported and skipped. The
            // comparison is by exact case, so "Speed" and "speed" are two keys.
            if (!seen.Add(property.Name))
            {
                Error(at, $"{ContentText.Quote(property.Name)} is given twice");
                continue;
            }
            yield return (property.Name, property.Value, at);
        }
    }

    /// <summary>The items of a list, with their paths.</summary>
    public IEnumerable<(JsonElement Value, string Path)> Items(JsonElement list, string path)
    {
        // Also lazy: the kind is checked when the caller starts to loop, and a value that is no
        // list yields nothing.
        if (list.ValueKind != JsonValueKind.Array)
        {
            Mismatch(list, path, "a list");
            yield break;
        }
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            yield return (item, ContentText.Item(path, i++));
        }
    }

    /// <summary>Makes the value for a field or list item of this type, or reports why it cannot and gives null.</summary>
    public Func<TreeBuild?, object?>? Read(JsonElement value, Type type, string path)
    {
        // The order of the tests below matters, because IsPlain would also accept a component
        // class and have it read as a nested object.
        var underlying = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            // ReadFields skips nulls itself, so within this class a null arrives here as a list
            // item. An int item refuses it, while an int? or string item takes it as a real value.
            if (type.IsValueType && underlying is null)
            {
                Mismatch(value, path, Expected(type));
                return null;
            }
            return static _ => null;
        }
        // An int? is read as an int from here on. Reflection accepts the boxed int for the
        // nullable field.
        type = underlying ?? type;
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadPath(value, type, path);
        }
        // Only one-dimensional arrays and List itself are taken; an int[,] falls through and ends
        // as a type that cannot be authored.
        if (type.IsSZArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return ReadList(value, type, path);
        }
        if (IsPlain(type))
        {
            return ReadNested(value, type, path);
        }
        // Read once, now. The function hands the same value to each build, so a record or template
        // is shared by reference, unlike lists and nested objects, which are made anew.
        var constant = ReadConstant(value, type, path);
        return constant == Failed ? null : _ => constant;
    }

    /// <summary>
    /// On failure the text is empty and the error is already reported, so callers just stop or move
    /// on. Mismatch returns false, which lets one expression both report and fail.
    /// </summary>
    public bool TryString(JsonElement value, string path, out string text)
    {
        text = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        return value.ValueKind == JsonValueKind.String || Mismatch(value, path, "a string");
    }

    public bool TryBool(JsonElement value, string path, out bool result)
    {
        result = value.ValueKind == JsonValueKind.True;
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False || Mismatch(value, path, "true or false");
    }

    public bool TryFloat(JsonElement value, string path, out float result) =>
        IsFloat(value, out result) || Mismatch(value, path, "a number");

    /// <summary>
    /// Tests without reporting, so callers can defer building a path. The kind is checked first
    /// because TryGetDouble throws on a value that is no number. Going through double allows a
    /// range check: 1e39 is refused here and does not turn into an infinite float.
    /// </summary>
    private static bool IsFloat(JsonElement value, out float result)
    {
        result = 0f;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue)
        {
            return false;
        }
        result = (float)d;
        return true;
    }

    /// <summary>[x, y] or [x, y, z]; a missing z takes the given value.</summary>
    public bool TryVector3(JsonElement value, string path, float z, out Vector3 result)
    {
        result = default;
        if (!TryFloats(value, path, 2, 3, "[x, y] or [x, y, z]", out var f))
        {
            return false;
        }
        // With z given as 1, [4, 5] becomes (4, 5, 1), while [4, 5, 6] keeps its own 6.
        result = new Vector3(f[0], f[1], f.Length > 2 ? f[2] : z);
        return true;
    }

    /// <summary>
    /// Gives the boxed value, or Failed once the error has been reported. Callers compare with
    /// Failed by reference, so no authored value can be mistaken for it.
    /// </summary>
    private object? ReadConstant(JsonElement value, Type type, string path)
    {
        if (type == typeof(string))
        {
            return TryString(value, path, out var text) ? text : Failed;
        }
        if (type == typeof(bool))
        {
            return TryBool(value, path, out var flag) ? flag : Failed;
        }
        if (type == typeof(int))
        {
            // TryGetInt32 refuses fractions and overflow alike: 1.5 and 3000000000 are both
            // reported as not an integer. The kind test before it keeps a string from throwing.
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : Fail(value, path, "an integer");
        }
        if (type == typeof(long))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var l) ? l : Fail(value, path, "an integer");
        }
        if (type == typeof(float))
        {
            return TryFloat(value, path, out var f) ? f : Failed;
        }
        if (type == typeof(double))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) ? d : Fail(value, path, "a number");
        }
        if (type == typeof(Vector2))
        {
            return TryFloats(value, path, 2, 2, "[x, y]", out var v) ? new Vector2(v[0], v[1]) : Failed;
        }
        if (type == typeof(Vector3))
        {
            return TryVector3(value, path, 0f, out var v3) ? v3 : Failed;
        }
        if (type == typeof(Color))
        {
            return ReadColor(value, path);
        }
        if (type.IsEnum)
        {
            return ReadEnum(value, type, path);
        }
        // Must come after the simple types and needs the record to be in the library already,
        // since the id is resolved at once and not at build time.
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            return ReadAsset(value, type, path);
        }
        if (type == typeof(ObjectTemplate))
        {
            if (!TryString(value, path, out var id))
            {
                return Failed;
            }
            return _library.Template(id) ?? Fail(path, $"no template has the id {ContentText.Quote(id)}");
        }
        return Fail(path, $"fields of type {ContentText.TypeName(type)} cannot be authored");
    }

    /// <summary>
    /// Takes text or a list. The leading "#" is demanded before parsing, so bare digits are refused
    /// whatever the parser would accept. A list of three numbers gets alpha 1: [1, 0, 0] becomes
    /// (1, 0, 0, 1).
    /// </summary>
    private object ReadColor(JsonElement value, string path)
    {
        const string expected = "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])";
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString()!.StartsWith('#') && Color.TryParseHex(value.GetString()!, out var hex)
                ? hex
                : Fail(value, path, expected);
        }
        if (value.ValueKind != JsonValueKind.Array)
        {
            return Fail(value, path, expected);
        }
        return TryFloats(value, path, 3, 4, "[r, g, b] or [r, g, b, a]", out var c)
            ? new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f)
            : Failed;
    }

    private object ReadEnum(JsonElement value, Type type, string path)
    {
        var typeName = ContentText.TypeName(type);
        if (value.ValueKind == JsonValueKind.String)
        {
            var name = value.GetString()!;
            var names = Enum.GetNames(type);
            // The name is looked up first because Enum.Parse alone would also take digits such as
            // "3" and comma-separated names. Case must match.
            return names.Contains(name)
                ? Enum.Parse(type, name)
                : Fail(path, $"{typeName} has no value {ContentText.Quote(name)} (one of {string.Join(", ", names)})");
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            var result = Enum.ToObject(type, number);
            // ToObject accepts undeclared numbers, hence the check. With only 1 and 2 declared, 3
            // is refused, even for a flags enum.
            return Enum.IsDefined(type, result) ? result : Fail(path, $"{typeName} has no value {number}");
        }
        return Fail(value, path, $"a {typeName} name or number");
    }

    private object ReadAsset(JsonElement value, Type type, string path)
    {
        if (!TryString(value, path, out var id))
        {
            return Failed;
        }
        // Asked for as the base class and compared with the field's type afterwards, so an unknown
        // id and a record of the wrong class get different messages.
        var asset = _library.Get<DataAsset>(id);
        if (asset is null)
        {
            return Fail(path, $"no record has the id {ContentText.Quote(id)}");
        }
        return type.IsInstanceOfType(asset)
            ? asset
            : Fail(path, $"{ContentText.Quote(id)} is a {asset.GetType().Name}, expected {ContentText.TypeName(type)}");
    }

    /// <summary>
    /// Resolves the path against the plans while reading, so a bad path is an error at load. The
    /// function returned keeps only an index and fetches the object from the build it is given.
    /// That build must not be null, which holds for a tree's own fields because Create passes one.
    /// </summary>
    private Func<TreeBuild?, object?>? ReadPath(JsonElement value, Type type, string path)
    {
        var typeName = ContentText.TypeName(type);
        if (_tree is null)
        {
            Error(path, $"a record cannot hold a {typeName}: objects are referenced from scenes and templates only");
            return null;
        }
        if (!TryString(value, path, out var objectPath))
        {
            return null;
        }
        var target = _tree.Resolve(objectPath, out var problem);
        if (target is null)
        {
            Error(path, problem);
            return null;
        }
        var index = target.Index;
        if (type == typeof(SceneObject))
        {
            return b => b!.Objects[index];
        }
        if (type == typeof(Transform))
        {
            return b => b!.Objects[index].transform;
        }
        // The first matching component in authored order wins if the object has several. A base
        // class as field type matches derived components too.
        var component = target.Components.FirstOrDefault(c => type.IsAssignableFrom(c.Type));
        if (component is null)
        {
            Error(path, $"{ContentText.Quote(objectPath)} has no {typeName}");
            return null;
        }
        var componentIndex = component.Index;
        return b => b!.Components[componentIndex];
    }

    /// <summary>
    /// Reads the items into functions and returns one function that makes a new list or array from
    /// them for each build.
    /// </summary>
    private Func<TreeBuild?, object?>? ReadList(JsonElement value, Type type, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Mismatch(value, path, "a list");
            return null;
        }
        var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        var items = new List<Func<TreeBuild?, object?>>();
        var failed = false;
        foreach (var (item, at) in Items(value, path))
        {
            var make = Read(item, element, at);
            // One bad item spoils the whole list, since dropping it would shift the later ones.
            // The loop still goes on, so the errors of the remaining items are reported in the
            // same run.
            failed |= make is null;
            if (make is not null)
            {
                items.Add(make);
            }
        }
        if (failed)
        {
            return null;
        }
        if (type.IsArray)
        {
            return b =>
            {
                // Created inside the function, so two builds never hold the same array.
                var array = Array.CreateInstance(element, items.Count);
                for (var i = 0; i < items.Count; i++)
                {
                    array.SetValue(items[i](b), i);
                }
                return array;
            };
        }
        return b =>
        {
            // The element type is known only at run time, so the list is filled through the
            // non-generic IList.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var make in items)
            {
                list.Add(make(b));
            }
            return list;
        };
    }

    private Func<TreeBuild?, object?>? ReadNested(JsonElement value, Type type, string path)
    {
        // Only classes are tested: reflection lists no parameterless constructor for an ordinary
        // struct, though Activator can still create one.
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is null)
        {
            Error(path, $"fields of type {ContentText.TypeName(type)} cannot be authored (no public parameterless constructor)");
            return null;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            Mismatch(value, path, "an object");
            return null;
        }
        // Errors inside a nested object do not discard it: they are reported, and the object is
        // made with the fields that could be read. A bad item in a list field, by contrast, drops
        // that list.
        var fields = ReadFields(value, type, path);
        return b =>
        {
            // Held as object so that a struct stays in one box. The setters change that box; a
            // typed local would be boxed afresh for each call and lose the values.
            var obj = Activator.CreateInstance(type)!;
            foreach (var field in fields)
            {
                field.Apply(obj, b);
            }
            return obj;
        };
    }

    /// <summary>
    /// Reads a list of min to max numbers. A wrong length or kind gives one error for the whole
    /// value, described by the expected text, and an empty result.
    /// </summary>
    private bool TryFloats(JsonElement value, string path, int min, int max, string expected, out float[] result)
    {
        result = [];
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
        {
            return Mismatch(value, path, expected);
        }
        var floats = new float[value.GetArrayLength()];
        // Collected over the whole loop, so that each bad number gets its own error. The result is
        // then filled but not usable, and callers must go by the returned value.
        var ok = true;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The item's path is made only for its error: a drawing has thousands of numbers.
            ok &= IsFloat(item, out floats[i]) || TryFloat(item, ContentText.Item(path, i), out floats[i]);
            i++;
        }
        result = floats;
        return ok;
    }

    /// <summary>
    /// Null stands for both a missing and a readonly field, and it is cached as well, so a repeated
    /// unknown key does not search again. GetField matches case exactly.
    /// </summary>
    private static FieldInfo? AuthoredField(Type type, string name) =>
        AuthoredFields.GetOrAdd((type, name), static key =>
        {
            var field = key.Type.GetField(key.Name, BindingFlags.Public | BindingFlags.Instance);
            return field is null || field.IsInitOnly ? null : field;
        });

    private static string UnknownField(Type type, string name)
    {
        // Looks for a field that differs only in case: for the key "Speed" and a field "speed",
        // the message ends by suggesting "speed". Readonly fields are passed over, since they
        // could not be set either.
        var near = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(f => !f.IsInitOnly && string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase));
        var hint = near is null ? "" : $" (did you mean {ContentText.Quote(near.Name)}?)";
        return $"{ContentText.TypeName(type)} has no field {ContentText.Quote(name)}{hint}";
    }

    // A class or struct of our own, authored as a nested object of fields.
    private static bool IsPlain(Type type) =>
        type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true &&
        !type.IsEnum && !type.IsInterface && !type.IsAbstract && type != typeof(Color) &&
        !typeof(DataAsset).IsAssignableFrom(type) && type != typeof(ObjectTemplate) &&
        !typeof(Delegate).IsAssignableFrom(type);

    /// <summary>
    /// Wording for a null given to a type that cannot hold it; the names match those used for wrong
    /// values in ReadConstant.
    /// </summary>
    private static string Expected(Type type) =>
        type == typeof(int) || type == typeof(long) ? "an integer"
        : type == typeof(float) || type == typeof(double) ? "a number"
        : type == typeof(bool) ? "true or false"
        : $"a {ContentText.TypeName(type)}";

    /// <summary>
    /// Returns false so that it can end an "or" expression: it runs, and reports, only when the
    /// test before it failed.
    /// </summary>
    private bool Mismatch(JsonElement value, string path, string expected)
    {
        Error(path, $"expected {expected}, got {ContentText.Describe(value)}");
        return false;
    }

    /// <summary>
    /// Reports and returns the marker in one step, so a failed constant cannot leave ReadConstant
    /// without an error.
    /// </summary>
    private object Fail(JsonElement value, string path, string expected)
    {
        Mismatch(value, path, expected);
        return Failed;
    }

    private object Fail(string path, string message)
    {
        Error(path, message);
        return Failed;
    }
}
