using Game.Delivery;

namespace Game.Tests.Delivery;

/// <summary>
/// A round of the delivery game as the player lives it: the tip for a quick parcel, the person at the
/// door and their lines, the kinds of parcel in the slots, and the card that marks the round's end.
/// </summary>
public sealed class DeliveryRoundTests
{
    private const int Tip = 2;

    /// <summary>
    /// The tip counts from the later of the house being marked and the load being fetched: within its
    /// seconds the parcel pays 5 and 2 on top, said by the door and shown as a tip; after them, 5 alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, true)]
    [InlineData(0f, 14.9f, true)]
    [InlineData(0f, 15.5f, false)]
    [InlineData(30f, 3f, true)]
    public void AParcelDeliveredWithinItsTimeEarnsATipSaidAndShownAsOne(float markedBefore, float after, bool tipped)
    {
        using var f = new DeliveryFixture();
        f.Manager.tipCoins = Tip;
        f.Manager.tipSeconds = 15f;
        var house = f.Target;
        f.Headless.StepSeconds(markedBefore);
        f.Manager.FillPackages();
        f.Headless.StepSeconds(after);

        house.DoDelivery();

        Assert.Equal(1005 + (tipped ? Tip : 0), f.Wallet.CurrentCoins);
        var door = house.door!;
        Assert.True(door.IsOpen);
        Assert.Contains(door.LastLine, tipped ? DeliveryFixture.Lines.tipLines : DeliveryFixture.Lines.lines);
        Assert.Equal(tipped, door.tipText!.sceneObject.activeSelf);
        if (tipped)
        {
            Assert.Equal("۲ سکه انعام", door.tipText.text);
        }
        f.Headless.StepSeconds(door.showSeconds + 0.1f);
        Assert.False(door.IsOpen);
    }

    /// <summary>However often the person comes to the door, a line is never the one they said just before, and each is said in time.</summary>
    [Fact]
    public void TheLinesAtADoorNeverRepeatTwiceInARowAndAllOfThemComeUp()
    {
        using var f = new DeliveryFixture();
        var door = f.Houses[0].door!;
        var said = new List<string>();

        for (var i = 0; i < 60; i++)
        {
            door.HandOver(i % 3 == 0 ? Tip : 0);
            said.Add(door.LastLine);
        }

        for (var i = 1; i < said.Count; i++)
        {
            Assert.NotEqual(said[i - 1], said[i]);
        }
        Assert.All(DeliveryFixture.Lines.lines.Concat(DeliveryFixture.Lines.tipLines), line => Assert.Contains(line, said));
    }

    /// <summary>Each load packs each slot with a kind of parcel; over a few loads every kind comes up.</summary>
    [Fact]
    public void ALoadIsPackedWithLettersBoxesAndFlowers()
    {
        using var f = new DeliveryFixture();
        var seen = new HashSet<string>();

        for (var load = 0; load < 6; load++)
        {
            f.Manager.FillPackages();
            foreach (var slot in f.Slots)
            {
                var art = slot.GetComponent<Platform.Ui.Image>()!.art;
                Assert.Contains(art, DeliveryFixture.ParcelKinds);
                seen.Add(art!.id);
            }
        }

        Assert.Equal(["box", "flowers", "letter"], seen.Order());
    }

    /// <summary>
    /// The last parcel of a load shows the round's card with the parcels, the pay and the tips; after the
    /// first round, on the delivery step, it also says where the story goes on. It goes by itself.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, false)]
    public void TheLastParcelOfALoadShowsTheRoundsSummary(int step, bool leadsOn)
    {
        using var f = new DeliveryFixture(step);
        f.Manager.tipCoins = Tip;
        f.Manager.FillPackages();

        for (var i = 0; i < 4; i++)
        {
            f.Target.DoDelivery();
            Assert.False(f.Summary.IsShown);
            f.Headless.StepSeconds(i < 2 ? 1f : 20f);
        }
        f.Target.DoDelivery();

        Assert.True(f.Summary.IsShown);
        Assert.Equal("۵ بسته رساندی", f.Summary.parcelsText!.text);
        Assert.Equal("۲۵ سکه مزد، ۶ سکه انعام", f.Summary.coinsText!.text);
        Assert.Equal(leadsOn ? DeliveryFixture.LeadOn : "", f.Summary.leadOnText!.text);
        Assert.Equal(1031, f.Wallet.CurrentCoins);
        f.Headless.StepSeconds(f.Summary.showSeconds + 0.1f);
        Assert.False(f.Summary.IsShown);
    }
}
