/*
 * Builds the wording that content errors share: JSON values, quoted text and C# type names, and
 * the dotted and indexed paths that say where in a file a value sits.
 */
using System.Text.Json;

namespace Platform.Content;

/// <summary>How content messages show JSON values and C# types.</summary>
internal static class ContentText
{
    private const int LongestQuote = 40;

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => Quote(value.GetString()!),
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {value.GetArrayLength()}",
        _ => "an object",
    };

    /// <summary>
    /// Text of up to 40 characters is shown whole; a longer one is cut to its first 40 and ends in
    /// "...".
    /// </summary>
    public static string Quote(string text) =>
        text.Length <= LongestQuote ? $"\"{text}\"" : $"\"{text[..LongestQuote]}...\"";

    public static string TypeName(Type type)
    {
        // Nullable must be unwrapped first, because it is itself generic and would otherwise read
        // as Nullable<Int32>. A List<int?> recurses through its argument and gives List<Int32?>.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return TypeName(underlying) + "?";
        }
        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + "[]";
        }
        if (!type.IsGenericType)
        {
            return type.Name;
        }
        var name = type.Name[..type.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }

    public static string Field(string path, string name) => path + "." + name;

    public static string Item(string path, int index) => $"{path}[{index}]";
}
