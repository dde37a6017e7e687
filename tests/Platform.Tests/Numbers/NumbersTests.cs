/*
 * Covers the random numbers, Perlin noise, clock texts and manual clock. The random tests use
 * fixed seeds, so their statistical bounds give the same verdict on every run, and one test pins
 * exact values for a seed. The noise tests sweep a grid of points for range and smoothness. The
 * clock tests format a time, parse it back and compare, and also check that text in another form
 * is refused.
 */
using Platform.Numbers;

namespace Platform.Tests.Numbers;

public sealed class NumbersTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-3, 3)]
    [InlineData(1, 8)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void IntegerRangeHitsEveryValueAndNeverTheUpperBound(int min, int max)
    {
        var random = new GameRandom(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }
        // With values already held to min..max-1, a count of max - min means none was missed: -3
        // to 3 must give six values, -3 to 2.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void AnEmptyIntegerRangeGivesItsMinimum(int min, int max)
    {
        var random = new GameRandom(3);
        // An upper bound equal to or below the minimum returns the minimum and does not throw.
        Assert.Equal(min, random.Range(min, max));
    }

    [Fact]
    public void TheWidestIntegerRangeStaysInBoundsAndCoversBothSigns()
    {
        var random = new GameRandom(9);
        bool negative = false;
        bool positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // This span is 4,294,967,295, which does not fit in an int; a plain max - min would
            // wrap to -1.
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void IntegersAreSpreadEvenly()
    {
        var random = new GameRandom(5);
        var counts = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            counts[random.Range(0, 10)]++;
        }
        foreach (int count in counts)
        {
            // Expects 10,000 per value, give or take 5%. The standard deviation is about 95, so an
            // even generator stays well inside.
            Assert.InRange(count, 9_500, 10_500);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 7f)]
    [InlineData(3f, -1f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    public void FloatRangeStaysWithinBothEnds(float a, float b)
    {
        var random = new GameRandom(11);
        // The ends may come in either order, as in the 3 to -1 case, so they are sorted before
        // checking.
        float low = MathF.Min(a, b);
        float high = MathF.Max(a, b);
        // Each tracker starts at the opposite end, so the drawn values can only pull it towards
        // its own.
        float smallest = high;
        float largest = low;
        for (int i = 0; i < 5000; i++)
        {
            float value = random.Range(a, b);
            // Unlike the integer range, both ends are allowed here.
            Assert.InRange(value, low, high);
            smallest = MathF.Min(smallest, value);
            largest = MathF.Max(largest, value);
        }
        // Reaches within 1% of both ends; the span is taken in quarters so the widest range cannot overflow.
        float onePercent = (high / 4 - low / 4) * 0.04f;
        // For 0 to 1 the margin is 0.25 * 0.04 = 0.01, so the smallest draw must be under 0.01 and
        // the largest over 0.99.
        Assert.True(smallest < low + onePercent, "smallest " + smallest);
        Assert.True(largest > high - onePercent, "largest " + largest);
    }

    [Fact]
    public void AFloatRangeOfOnePointGivesThatPoint()
    {
        Assert.Equal(2.5f, new GameRandom(0).Range(2.5f, 2.5f));
    }

    [Fact]
    public void ValueLiesInTheUnitRangeAndAveragesAHalf()
    {
        var random = new GameRandom(13);
        double sum = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float value = random.Value;
            Assert.InRange(value, 0f, 1f);
            sum += value;
        }
        Assert.InRange(sum / 100_000, 0.49, 0.51);
    }

    [Fact]
    public void TheSameSeedGivesTheSameNumbersOnEveryRun()
    {
        var random = new GameRandom(12345);
        int[] first = [random.Range(0, 1000), random.Range(0, 1000), random.Range(0, 1000), random.Range(0, 1000)];

        // Pinned: saved content and replays rely on a seed meaning the same numbers everywhere.
        Assert.Equal([538, 581, 478, 941], first);

        // Reseeding has to restart the sequence, so the first number is 538 again and not the
        // fifth of the old run.
        random.Reseed(12345);
        Assert.Equal(538, random.Range(0, 1000));
        random.Reseed(-7);
        Assert.Equal(0.39370072f, random.Value);

        var other = new GameRandom(12346);
        int[] second = [other.Range(0, 1000), other.Range(0, 1000), other.Range(0, 1000), other.Range(0, 1000)];
        // Neighbouring seeds must not give the same sequence.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void PerlinNoiseStaysInTheUnitRangeAndUsesMostOfIt()
    {
        float smallest = 1f;
        float largest = 0f;
        // The uneven steps of 0.37 and 0.41 land at many positions inside the cells; whole steps
        // would meet only grid points, where the noise is 0.5.
        for (float x = -300f; x < 300f; x += 0.37f)
        {
            for (float y = -300f; y < 300f; y += 0.41f)
            {
                float value = PerlinNoise.Sample(x, y);
                Assert.InRange(value, 0f, 1f);
                smallest = MathF.Min(smallest, value);
                largest = MathF.Max(largest, value);
            }
        }
        Assert.True(smallest < 0.1f, "smallest " + smallest);
        Assert.True(largest > 0.9f, "largest " + largest);
    }

    [Fact]
    public void PerlinNoiseIsContinuous()
    {
        const float step = 0.001f;
        for (float x = -20f; x < 20f; x += 0.173f)
        {
            for (float y = -20f; y < 20f; y += 0.219f)
            {
                float here = PerlinNoise.Sample(x, y);
                // A move of 0.001 may change the value by 0.01 at most, so a slope of up to about
                // 10 passes and a jump does not.
                Assert.InRange(MathF.Abs(PerlinNoise.Sample(x + step, y) - here), 0f, 0.01f);
                Assert.InRange(MathF.Abs(PerlinNoise.Sample(x, y + step) - here), 0f, 0.01f);
            }
        }
        // Across a cell border as well.
        Assert.InRange(MathF.Abs(PerlinNoise.Sample(3f - step, 0.3f) - PerlinNoise.Sample(3f, 0.3f)), 0f, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -4f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, float.PositiveInfinity)]
    public void PerlinNoiseIsAHalfOnTheGridAndForBadInput(float x, float y)
    {
        // Whole-number coordinates give exactly the middle value, and NaN or infinity gives the
        // same instead of spreading into the result.
        Assert.Equal(0.5f, PerlinNoise.Sample(x, y));
    }

    public static TheoryData<DateTime, string> Times => new()
    {
        { new DateTime(2024, 2, 29, 23, 59, 59, DateTimeKind.Local), "2024-02-29 23:59:59" },
        { new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Local), "2025-01-01 00:00:00" },
        { new DateTime(2025, 7, 4, 9, 5, 3, 999, DateTimeKind.Local), "2025-07-04 09:05:03" },
        { new DateTime(1, 1, 1, 0, 0, 1, DateTimeKind.Local), "0001-01-01 00:00:01" },
        { new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Local), "9999-12-31 23:59:59" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void ClockTextReadsBackToTheSameSecond(DateTime time, string text)
    {
        Assert.Equal(text, ClockText.Format(time));

        Assert.True(ClockText.TryParse(text, out DateTime parsed));
        // Removes the part below a second: 09:05:03.999 is expected back as 09:05:03, cut off and
        // not rounded up.
        Assert.Equal(time.AddTicks(-(time.Ticks % TimeSpan.TicksPerSecond)), parsed);
        // DateTime equality ignores Kind, so it needs its own check.
        Assert.Equal(DateTimeKind.Local, parsed.Kind);
    }

    [Theory]
    [InlineData(2024, 3, 31, 1, 30, 5, "2024-03-31T01:30:05Z")]
    [InlineData(1, 1, 1, 0, 0, 0, "0001-01-01T00:00:00Z")]
    public void UniversalClockTextReadsBackToTheSameSecondInUniversalTime(int y, int mo, int d, int h, int mi, int s, string text)
    {
        // The extra 400 ms must disappear from the text and from the parsed time.
        var time = new DateTime(y, mo, d, h, mi, s, 400, DateTimeKind.Utc);

        Assert.Equal(text, ClockText.FormatUtc(time));
        Assert.True(ClockText.TryParseUtc(text, out DateTime parsed));

        Assert.Equal(time.AddMilliseconds(-400), parsed);
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);
        // The local and universal forms are kept apart: neither parser accepts the other's text,
        // so a time cannot be read back as the wrong kind.
        Assert.False(ClockText.TryParseUtc("2024-03-31 01:30:05", out _));
        Assert.False(ClockText.TryParse(text, out _));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2024-13-01 00:00:00")]
    [InlineData("2023-02-29 10:00:00")]
    [InlineData("2024-01-01T10:00:00")]
    [InlineData("2024-01-01 10:00")]
    public void ClockTextRejectsWhatItDidNotWrite(string? text)
    {
        Assert.False(ClockText.TryParse(text, out DateTime parsed));
        // A failed parse leaves the default DateTime in the out value.
        Assert.Equal(default, parsed);
    }

    [Fact]
    public void ManualClockMovesOnlyWhenTold()
    {
        var clock = new ManualClock(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Local));

        clock.Advance(TimeSpan.FromHours(10));

        Assert.Equal(new DateTime(2025, 3, 1, 22, 0, 0, DateTimeKind.Local), clock.Now);
        // Both readings start at 12:00 with no zone offset between them, so advancing ten hours
        // brings both to 22:00.
        Assert.Equal(new DateTime(2025, 3, 1, 22, 0, 0, DateTimeKind.Utc), clock.UtcNow);
        // Setting Now moves the local reading alone; UtcNow stays at 22:00, so the two can drift
        // apart.
        clock.Now = new DateTime(2025, 3, 1, 8, 0, 0, DateTimeKind.Local);
        Assert.Equal(8, clock.Now.Hour);
        Assert.Equal(22, clock.UtcNow.Hour);
    }
}
