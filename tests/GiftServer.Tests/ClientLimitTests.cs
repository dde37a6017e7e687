/*
 * Runs one scenario through IClientLimit against both the in-memory limit and the Redis one, then
 * checks on the in-memory limit alone that clients whose windows have ended drop out of its count.
 */
using GiftServer.Tests.Servers;
using Microsoft.Extensions.Logging.Abstractions;

namespace GiftServer.Tests;

/// <summary>Both places a rate limit is kept: each client its permits a window, no more, and a new window once it is over.</summary>
public sealed class ClientLimitTests
{
    /// <summary>
    /// The five takes in a row must fit in one window; a slower run would be granted a fourth
    /// permit.
    /// </summary>
    private static readonly TimeSpan Window = TimeSpan.FromMilliseconds(400);

    [SkippableTheory]
    [InlineData("memory")]
    [InlineData("Redis")]
    public async Task EachClientHasItsPermitsAWindowAndThenANewWindow(string kept)
    {
        // Null for the memory case, where await using then disposes nothing.
        await using RedisServer? redis = kept == "Redis" ? await RedisServer.StartAsync() : null;
        using IClientLimit limit = redis is null
            ? new MemoryClientLimit(3, Window)
            : RedisClientLimit.Connect(redis.Configuration, 3, Window, new GiftMetrics(), NullLogger.Instance);

        var first = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            first.Add(await limit.TryTakeAsync("127.0.0.2"));
        }
        bool other = await limit.TryTakeAsync("127.0.0.3");
        await Task.Delay(Window + TimeSpan.FromMilliseconds(200));

        Assert.Equal([true, true, true, false, false], first);
        Assert.True(other);
        Assert.True(await limit.TryTakeAsync("127.0.0.2"));
    }

    [Fact]
    public async Task WindowsThatAreOverAreLetGo()
    {
        using var limit = new MemoryClientLimit(1, TimeSpan.FromMilliseconds(100));
        for (int i = 0; i < 100; i++)
        {
            limit.TryTake($"127.0.1.{i}");
        }

        // Five windows long, with no take before the count is read.
        await Task.Delay(500);

        Assert.Equal(0, limit.Clients);
        Assert.True(limit.TryTake("127.0.1.1"));
        Assert.False(limit.TryTake("127.0.1.1"));
    }
}
