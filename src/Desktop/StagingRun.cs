using Game.Dialogue;
using Game.Languages;
using Platform.Storage;

namespace Desktop;

/// <summary>
/// The staging check over the whole story (--check-staging): the game plays itself with no window from a first launch
/// to the end, once in each language at each text size (the panel and its portraits change with both), each time in a
/// data folder of its own that is thrown away after, while the staging check watches every frame; what it saw wrong is
/// printed, one line a fault.
/// </summary>
public static class StagingRun
{
    /// <summary>0 when every run played to the end and nothing was seen wrong, 1 otherwise.</summary>
    public static int Run(LaunchOptions options, string contentDir, TextWriter output)
    {
        var failed = false;
        foreach (var language in Enum.GetValues<Language>())
        {
            foreach (var size in Enum.GetValues<TextSize>())
            {
                failed |= !PlayOnce(options, contentDir, output, language, size);
            }
        }
        output.WriteLine(failed ? "The staging check found faults." : "The staging check saw nothing wrong in either language at any text size.");
        return failed ? 1 : 0;
    }

    /// <summary>One run, its faults printed; whether it played to the end with none.</summary>
    private static bool PlayOnce(LaunchOptions options, string contentDir, TextWriter output, Language language, TextSize size)
    {
        var folder = Directory.CreateTempSubdirectory("amir-staging-").FullName;
        try
        {
            var faults = new List<string>();
            int played;
            using (DataFolderLock.TryTake(folder, out _))
            {
                played = HeadlessRun.Run(options, contentDir, folder, (language, size), faults);
            }
            foreach (var fault in faults)
            {
                output.WriteLine(fault);
            }
            if (played != 0)
            {
                output.WriteLine($"{language}, {size}: the story did not play to its end");
            }
            return played == 0 && faults.Count == 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
