/*
 * Logs from eight tasks at once through one JsonLineLoggerProvider into a memory stream, disposes
 * the provider, then parses the output line by line. Distinct code ids show that no entry was lost
 * or written in place of another.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace GiftServer.Tests;

/// <summary>The server's own log: one JSON object a line, none lost when many threads log at once and the server stops.</summary>
public sealed class JsonLineLogTests
{
    [Fact]
    public async Task EveryLineIsWholeJsonWithItsFieldsAndNoneIsLostAtTheEnd()
    {
        var output = new MemoryStream();
        var provider = new JsonLineLoggerProvider(output);
        ILogger logger = provider.CreateLogger("GiftServer.Redeem");

        await Task.WhenAll(Enumerable.Range(0, 8).Select(thread => Task.Run(() =>
        {
            for (int i = 0; i < 2_000; i++)
            {
                // Ids do not overlap, as i stays below 10,000: task 3 at i = 5 logs 30005.
                ServerLog.Redeemed(logger, thread * 10_000 + i, "127.0.0.2", 2);
            }
        })));
        // Logged after the tasks have ended, so it must be the last line. An unescaped quote,
        // newline or backslash in it would break the line count or the parsing.
        ServerLog.StoreFailed(logger, "x\" \n\\", "شاگرد\u0000");
        // The stream is read only after this, since entries may be still on their way until the
        // provider is disposed.
        provider.Dispose();

        string[] lines = System.Text.Encoding.UTF8.GetString(output.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // 8 tasks of 2,000 entries and the one error.
        Assert.Equal(16_001, lines.Length);
        var codes = new HashSet<long>();
        foreach (string line in lines[..^1])
        {
            using var json = JsonDocument.Parse(line);
            JsonElement root = json.RootElement;
            Assert.Equal(2, root.GetProperty("EventId").GetInt32());
            Assert.Equal("Information", root.GetProperty("LogLevel").GetString());
            Assert.Equal("GiftServer.Redeem", root.GetProperty("Category").GetString());
            Assert.Equal(2, root.GetProperty("State").GetProperty("GiftCount").GetInt32());
            Assert.True(root.GetProperty("Timestamp").TryGetDateTimeOffset(out _));
            codes.Add(root.GetProperty("State").GetProperty("CodeId").GetInt64());
        }
        Assert.Equal(16_000, codes.Count);
        using var last = JsonDocument.Parse(lines[^1]);
        Assert.Equal("Error", last.RootElement.GetProperty("LogLevel").GetString());
        Assert.Equal("x\" \n\\", last.RootElement.GetProperty("State").GetProperty("Player").GetString());
        Assert.Contains("شاگرد", lines[^1]);
    }
}
