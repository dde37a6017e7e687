using System.Text.Json;

namespace GiftServer;

/// <summary>The file "codes export" writes and "codes import" reads: every code with its gifts, limits, state and redemptions, as JSON.</summary>
public static class CodeTransfer
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        WriteIndented = true,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(IReadOnlyList<StoredCode> codes, TextWriter output)
    {
        output.Write(JsonSerializer.Serialize(codes, Json));
        output.WriteLine();
    }

    /// <exception cref="InvalidDataException">The text is not such a file; the message says where.</exception>
    public static IReadOnlyList<StoredCode> Read(TextReader input)
    {
        try
        {
            return JsonSerializer.Deserialize<List<StoredCode>>(input.ReadToEnd(), Json)
                ?? throw new InvalidDataException("it holds null, not a list of codes");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }
}
