using System.Reflection;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>The executable's content check: every problem in the content folder, one per line.</summary>
public static class ContentCheck
{
    /// <summary>
    /// Prints every error and gives the exit code (0 when the content is clean). Without assemblies the
    /// game's classes are looked up in the executable and the assemblies it references that build on the engine.
    /// </summary>
    public static int Run(string contentDir, TextWriter output, params Assembly[] assemblies)
    {
        var errors = new ContentLoader(contentDir, assemblies.Length > 0 ? assemblies : ExecutableAssemblies()).Check();
        foreach (var error in errors)
        {
            output.WriteLine(error);
        }
        output.WriteLine(errors.Count == 0
            ? $"Content is clean: {contentDir}"
            : $"{errors.Count} content error{(errors.Count == 1 ? "" : "s")} in {contentDir}");
        return errors.Count == 0 ? 0 : 1;
    }

    private static Assembly[] ExecutableAssemblies()
    {
        var entry = Assembly.GetEntryAssembly();
        if (entry is null)
        {
            return [];
        }
        var engine = typeof(Component).Assembly.GetName().Name;
        var found = new List<Assembly> { entry };
        foreach (var name in entry.GetReferencedAssemblies())
        {
            var assembly = Assembly.Load(name);
            if (assembly.GetReferencedAssemblies().Any(r => r.Name == engine))
            {
                found.Add(assembly);
            }
        }
        return [.. found];
    }
}
