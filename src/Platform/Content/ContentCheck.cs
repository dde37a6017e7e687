using System.Reflection;
using Platform.Text;

namespace Platform.Content;

/// <summary>The executable's content check: every problem in the content folder, one per line.</summary>
public static class ContentCheck
{
    /// <summary>
    /// Prints every error and gives the exit code (0 when the content is clean); classes are looked up as
    /// the game's loader does, and text is measured with the game's fonts when they are given.
    /// </summary>
    public static int Run(string contentDir, TextWriter output, ITextMeasure? textMeasure, params Assembly[] assemblies)
    {
        var errors = new ContentLoader(contentDir, assemblies).Check(textMeasure);
        foreach (var error in errors)
        {
            output.WriteLine(error);
        }
        output.WriteLine(errors.Count == 0
            ? $"Content is clean: {contentDir}"
            : $"{errors.Count} content error{(errors.Count == 1 ? "" : "s")} in {contentDir}");
        return errors.Count == 0 ? 0 : 1;
    }
}
