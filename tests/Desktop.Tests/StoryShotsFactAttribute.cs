namespace Desktop.Tests;

/// <summary>A test that writes pictures for people to look at: it runs only when AMIR_SHOTS names the folder for them.</summary>
public sealed class StoryShotsFactAttribute : FactAttribute
{
    public StoryShotsFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(GameRun.ShotsVariable)))
        {
            Skip = $"set {GameRun.ShotsVariable} to a folder to write the story's pictures into it";
        }
    }
}
