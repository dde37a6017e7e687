/*
 * Three named values that give the content tests an enum to read.
 */
namespace Platform.Tests.Content;

public enum ContentMood
{
    Calm,
    Happy,
    Angry,
}
