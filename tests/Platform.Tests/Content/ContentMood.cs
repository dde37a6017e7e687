namespace Platform.Tests;

public enum ContentMood
{
    Calm,
    Happy,
    Angry,
}
