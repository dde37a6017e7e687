using System.Reflection;

namespace Game.Languages;

/// <summary>Every text of the code's own, for the content check: each has its English (content/lang/en/ui.json).</summary>
public static class InterfaceTexts
{
    /// <summary>Each static <see cref="UiText"/> of the game's classes: one declared is one checked, with no list to keep.</summary>
    public static readonly UiText[] All =
    [
        .. typeof(InterfaceTexts).Assembly.GetTypes()
            .SelectMany(static t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(static f => f.FieldType == typeof(UiText))
            .Select(static f => (UiText)f.GetValue(null)!),
    ];
}
