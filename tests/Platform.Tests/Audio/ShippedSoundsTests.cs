using Platform.Audio;
using Platform.Content;
using Platform.Hosting;

namespace Platform.Tests.Audio;

public sealed class ShippedSoundsTests
{
    private static string SoundsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var sounds = Path.Combine(dir.FullName, "content", "sounds");
            if (Directory.Exists(sounds) && File.Exists(Path.Combine(dir.FullName, "content", "README.md")))
            {
                return sounds;
            }
        }
        throw new DirectoryNotFoundException("content/sounds not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EverySoundLoadsAndRendersWithHeadroomAndLoopsLastTheirDuration()
    {
        var folder = SoundsFolder();
        using var headless = new HeadlessHost();
        new ContentLoader(folder).Load(headless.Host);
        var clips = new List<AudioClip>();
        headless.Host.Content.All(clips);

        Assert.NotEmpty(clips);
        foreach (var clip in clips)
        {
            var peak = clip.Samples()!.Max(MathF.Abs);
            Assert.True(peak is > 0.1f and < 0.95f, $"{clip.id} peaks at {peak}");
            if (clip.recipe is { loop: true } recipe)
            {
                Assert.Equal(recipe.duration, clip.length, 0.001f);
            }
        }
    }
}
