/*
 * Finds the class that a type name in the content stands for. The constructor scans the assemblies
 * once and files concrete components and records under their simple names; Find then narrows the
 * candidates by base type. A failed lookup gives null and a message for the caller to report, and
 * does not throw.
 */
using System.Reflection;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>Component and record classes by simple name, from the engine and the game's assemblies.</summary>
internal sealed class ContentTypeIndex
{
    /// <summary>
    /// Holds lists because classes in different namespaces may share a simple name; Find decides
    /// whether that is ambiguous.
    /// </summary>
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    public ContentTypeIndex(IEnumerable<Assembly> assemblies)
    {
        // Distinct matters: if the caller also passes the engine's assembly, its classes would be
        // listed twice and each would look ambiguous.
        foreach (var assembly in assemblies.Append(typeof(Component).Assembly).Distinct())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsClass && !type.IsAbstract &&
                    (typeof(Component).IsAssignableFrom(type) || typeof(DataAsset).IsAssignableFrom(type)))
                {
                    if (!_byName.TryGetValue(type.Name, out var list))
                    {
                        _byName[type.Name] = list = [];
                    }
                    list.Add(type);
                }
            }
        }
    }

    /// <summary>The one class of that name deriving from the base ("component" or "record" in messages).</summary>
    public Type? Find(string name, Type baseType, string kind, out string problem)
    {
        problem = "";
        if (!_byName.TryGetValue(name, out var candidates))
        {
            problem = $"unknown {kind} type {ContentText.Quote(name)}";
            return null;
        }
        // A component and a record may both be called "Door": filtering by base type leaves one,
        // so neither lookup is ambiguous.
        var matching = candidates.Where(baseType.IsAssignableFrom).ToList();
        if (matching.Count == 0)
        {
            problem = $"{ContentText.Quote(name)} is not a {kind} type";
            return null;
        }
        if (matching.Count > 1)
        {
            problem = $"{ContentText.Quote(name)} is ambiguous: {string.Join(", ", matching.Select(t => t.FullName).Order(StringComparer.Ordinal))}";
            return null;
        }
        var type = matching[0];
        // Checked at lookup so that the error lands on the authored type name, before anything is
        // built.
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            problem = $"{type.Name} has no public parameterless constructor";
            return null;
        }
        return type;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // The exception's Types array has null where a type failed to load; OfType drops those
            // and keeps the rest.
            return e.Types.OfType<Type>();
        }
    }
}
