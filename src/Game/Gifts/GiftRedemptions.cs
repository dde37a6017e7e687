using System.Text;
using System.Text.Json;
using Game.Saves;
using Platform.Diagnostics;
using Platform.Storage;

namespace Game.Gifts;

/// <summary>
/// The redemptions not yet given whole, kept in settings.json under <see cref="SaveKeys.GiftRedemptions"/> as a JSON
/// list, oldest first. Written with the gift a collect gives, so the wallet and this list are saved in one file at once.
/// </summary>
public static class GiftRedemptions
{
    /// <summary>More attempts than this left open (a server down while the player dials code after code) drop the oldest.</summary>
    public const int MostKept = 10;

    private const string RequestName = "request";
    private const string CodeName = "code";
    private const string ReplyName = "reply";
    private const string GivenName = "given";

    /// <summary>A new attempt's id: 32 hex digits, random, so no two attempts of any player share one.</summary>
    public static string NewRequest() => Guid.NewGuid().ToString("N");

    /// <summary>The saved list; a value that is no such list is dropped with a warning.</summary>
    public static List<GiftRedemption> Read(SettingsStore store, DevLog log)
    {
        var open = new List<GiftRedemption>();
        var text = store.Get(SaveKeys.GiftRedemptions);
        if (text.Length == 0)
        {
            return open;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("it is not a list");
            }
            foreach (var entry in document.RootElement.EnumerateArray())
            {
                open.Add(ReadOne(entry));
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            log.Warning($"Saved gift redemptions not understood, left out: {SaveKeys.GiftRedemptions.Name}: {e.Message}");
            open.Clear();
            // Once: the next save writes the store without it.
            store.DeleteKey(SaveKeys.GiftRedemptions);
        }
        return open;
    }

    public static void Write(SettingsStore store, List<GiftRedemption> open)
    {
        if (open.Count == 0)
        {
            store.DeleteKey(SaveKeys.GiftRedemptions);
            return;
        }
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var redemption in open)
            {
                json.WriteStartObject();
                json.WriteString(RequestName, redemption.Request);
                json.WriteString(CodeName, redemption.Code);
                if (redemption.Reply is not null)
                {
                    json.WriteString(ReplyName, redemption.Reply);
                }
                json.WriteNumber(GivenName, redemption.Given);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        store.Set(SaveKeys.GiftRedemptions, Encoding.UTF8.GetString(buffer.ToArray()));
    }

    private static GiftRedemption ReadOne(JsonElement entry)
    {
        var request = entry.GetProperty(RequestName).GetString() ?? "";
        var code = entry.GetProperty(CodeName).GetString() ?? "";
        string? reply = entry.TryGetProperty(ReplyName, out var body) ? body.GetString() : null;
        var given = entry.GetProperty(GivenName).GetInt32();
        if (request.Length == 0 || !code.StartsWith('*') || given < 0 || given > GiftReplyReader.MaxGifts)
        {
            throw new FormatException($"an entry holds request \"{request}\", code \"{code}\", {given} given");
        }
        return new GiftRedemption(request, code, reply, given);
    }
}
