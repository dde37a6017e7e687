/*
 * Feeds generated reply bodies to GiftReplyReader and to the whole gifts window. Three generators
 * build on each other: lines joined at random, well-formed replies paired with the gifts they
 * list, and those replies damaged by a few edits. The first two tests call the reader directly
 * with fresh slots for each sample, while the last one dials in a shared fixture and so must leave
 * it clean after each reply.
 */
using CsCheck;
using Game.Gifts;
using Platform.Net;

namespace Game.Tests.Gifts;

/// <summary>Random and mutated replies: the reader never throws, and the window never waits for ever.</summary>
public sealed class GiftReplyPropertyTests
{
    /// <summary>
    /// Mixes valid pieces with near misses: 2147483648 is one past int.MaxValue, while -2147483648
    /// is int.MinValue and still fits.
    /// </summary>
    private static readonly Gen<string> Line = Gen.OneOf(
        Gen.Int[-3, 1000].Select(i => i.ToString()),
        Gen.Const("done"), Gen.Const(" DONE "), Gen.Const("---"), Gen.Const("----x"), Gen.Const(""), Gen.Const(" "),
        Gen.Const("2147483648"), Gen.Const("-2147483648"), Gen.Const("+5"), Gen.Const("۵"),
        Gen.String[Gen.Char["abc-01 \t\u0627\u0644\u200C\r"], 0, 12]);

    // "\n\r" is two line ends.
    private static readonly Gen<string> Separator = Gen.OneOf<string>("\n", "\r", "\r\n", "\n\r");

    /// <summary>Any lines at all, with any line ends.</summary>
    private static readonly Gen<string> RandomBody = Gen.Select(Line, Separator).Array[0, 40]
        .Select(parts => string.Concat(parts.Select(p => p.Item1 + p.Item2)));

    /// <summary>
    /// The reason's alphabet has no line end, so each generated string stays one line of the body,
    /// but it can produce "---".
    /// </summary>
    private static readonly Gen<(int Category, int Item, string[] Reason)> Gift =
        Gen.Select(Gen.Int, Gen.Int, Gen.String[Gen.Char["ab \u0627\u0628\u200C#*-"], 0, 8].Array[0, 3]);

    /// <summary>Well-formed replies of 0 to 14 gifts, kept with the gifts they list.</summary>
    private static readonly Gen<(string Body, (int Category, int Item, string[] Reason)[] Gifts)> ValidReply =
        Gen.Select(Gift.Array[0, 14], Gen.OneOf<string>("\n", "\r", "\r\n"), Gen.OneOf<string>("done", "DONE", "  Done!"))
            .Select(((int Category, int Item, string[] Reason)[] gifts, string separator, string status) =>
            {
                var lines = new List<string> { status };
                foreach (var (category, item, reason) in gifts)
                {
                    lines.Add(category.ToString());
                    lines.Add(item.ToString());
                    // A reason line starting with "---" would end the gift early, so "---a" is
                    // written as "x---a". The returned gifts keep the unprefixed text, and a test
                    // comparing them must apply the same change.
                    lines.AddRange(reason.Select(r => r.StartsWith("---", StringComparison.Ordinal) ? "x" + r : r));
                    lines.Add("---");
                }
                return (string.Join(separator, lines) + separator, gifts);
            });

    /// <summary>A well-formed reply with a few characters deleted, inserted or the body cut short.</summary>
    private static readonly Gen<string> MutatedBody = Gen.Select(ValidReply, Gen.Int[0, 1_000_000].Array[1, 4], Gen.Char["0-\n\rx "])
        .Select((reply, cuts, inserted) =>
        {
            var body = reply.Body;
            foreach (var cut in cuts)
            {
                // An earlier cut may have emptied the body, and the remainder below would then
                // divide by zero.
                if (body.Length == 0)
                {
                    break;
                }
                // One number gives both place and kind of edit: with 10 characters, 12 removes the
                // one at index 2, and 14 keeps only the first 4.
                var at = cut % body.Length;
                body = (cut % 3) switch
                {
                    0 => body.Remove(at, 1),
                    1 => body.Insert(at, inserted.ToString()),
                    _ => body[..at],
                };
            }
            return body;
        });

    [Fact]
    public void ReadingAnyBodyEndsInGiftsFromTheFirstSlotOnOrInAFailureWithNoGifts()
    {
        Gen.OneOf(RandomBody, MutatedBody).Sample(body =>
        {
            var slots = new GiftStruct[GiftReplyReader.MaxGifts];
            var ok = GiftReplyReader.TryRead(body, slots, out _, out var problem);

            // Counts the full slots up to the first empty one; the check after it then rules out a
            // gift behind a gap.
            var filled = slots.TakeWhile(s => s.isFull).Count();
            Assert.All(slots.Skip(filled), s => Assert.False(s.isFull));
            if (!ok)
            {
                Assert.Equal(0, filled);
                Assert.NotEqual("", problem);
            }
        }, iter: 20_000);
    }

    [Fact]
    public void AWellFormedReplyGivesItsFirstTenGiftsExactly()
    {
        ValidReply.Sample(reply =>
        {
            var slots = new GiftStruct[GiftReplyReader.MaxGifts];

            Assert.True(GiftReplyReader.TryRead(reply.Body, slots, out _, out _));

            // Replies list up to 14 gifts, so those past the tenth must be dropped without making
            // the read fail.
            var expected = reply.Gifts.Take(10).ToArray();
            Assert.Equal(expected.Length, slots.Count(s => s.isFull));
            for (var i = 0; i < expected.Length; i++)
            {
                // Empty lines before the reason's first text are expected to vanish, later ones to
                // stay: "", "a", "" becomes "a" and a line end.
                var reason = expected[i].Reason.Select(r => r.StartsWith("---", StringComparison.Ordinal) ? "x" + r : r).SkipWhile(r => r.Length == 0);
                Assert.Equal(expected[i].Category, slots[i].CategoryID);
                Assert.Equal(expected[i].Item, slots[i].ItemID);
                Assert.Equal(string.Join("\n", reason), slots[i].Reason);
            }
        }, iter: 5_000);
    }

    [Fact]
    public void TheWindowNeverStaysWaitingWhateverTheServerSends()
    {
        using var f = new GiftsFixture();
        Gen.OneOf(RandomBody, MutatedBody, ValidReply.Select(r => r.Body)).Sample(body =>
        {
            // The reply is set before dialling, so the state can be checked with no step in
            // between.
            f.Transport!.Immediate = new HttpReply(true, body, "");
            f.Dial("*55#");

            Assert.Contains(f.State, new[] { "gift", "no gifts", "error" });
            Assert.True(f.CloseShown);
            // Gifts left uncollected would be shown again at the next open and spoil the following
            // sample.
            while (f.State == "gift")
            {
                // The samples share one window and one transport, which is why the run is held to
                // a single thread.
                f.Section.collectButton!.Click();
            }
        }, iter: 1_000, threads: 1);
    }
}
