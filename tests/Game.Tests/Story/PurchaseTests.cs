/*
 * Checks the payment for a story step, from the end of its dialogue through the purchase panel to
 * the next step. PlayTheStep taps the interaction point and finishes the dialogue, which brings
 * the panel up; the pay button then takes the cost from the wallet, or shows the refusal. After a
 * payment the story moves on at once, after the black flash or after a further dialogue, depending
 * on the step's data. Some tests call Show on the panel directly, without a step waiting for the
 * payment.
 */
using Game.Dialogue.Commands;
using Game.Economy;
using Game.Saves;
using Game.Story;
using Game.Tests.Dialogue;
using Platform.Diagnostics;

namespace Game.Tests.Story;

public class PurchaseTests
{
    /// <summary>
    /// Has to match the step that ProgressManagerFixture gives a cost of 300 coins.
    /// </summary>
    private const int CostlyStep = 3;

    [Theory]
    [InlineData(299, false, 299)]
    [InlineData(300, true, 0)]
    [InlineData(1000, true, 700)]
    public void AfterItsDialogueTheStepAsksItsCostAndGoesOnOnlyWhenPaid(int coins, bool paid, int after)
    {
        // 299 is one coin short and stays untouched, 300 is just enough and leaves 0, and 1000
        // leaves 700.
        using var f = new PurchaseFixture(CostlyStep, coins);

        f.PlayTheStep();
        Assert.True(f.Shown);
        Assert.Equal("بادکنک", f.ItemText.text);
        Assert.Equal("۳۰۰", f.CostText.text);
        Assert.False(f.Refused);
        Assert.Same(f.Story.Step(CostlyStep), f.Progress.pendingStep);
        f.TapPay();

        Assert.Equal(after, f.Wallet.CurrentCoins);
        Assert.Equal(after, f.Story.SavedStore().GetInt(SaveKeys.Coins.Name));
        Assert.Equal(paid ? CostlyStep + 1 : CostlyStep, f.Progress.CurrentStepID);
        Assert.Equal(!paid, f.Shown);
        Assert.Equal(!paid, f.Refused);
        Assert.Equal(paid, f.Manager.purchaseSound!.isPlaying);
        Assert.Equal(!paid, f.Manager.refusalSound!.isPlaying);
        if (!paid)
        {
            Assert.Equal(PurchasePanelManager.NotEnoughCoins, f.ErrorText.text);
        }
    }

    /// <summary>A refusal says how coins are earned for as long as the panel is open, and is gone when it opens again.</summary>
    [Fact]
    public void TheRefusalAndItsHintStayUntilThePanelClosesAndAreGoneWhenItOpensAgain()
    {
        using var f = new PurchaseFixture(CostlyStep, 10);
        f.PlayTheStep();

        f.TapPay();
        f.Headless.StepSeconds(1f);
        f.TapPay();
        // Far longer than the pause between the two taps, so a refusal that hid itself after a
        // time would be noticed.
        f.Headless.StepSeconds(30f);
        Assert.True(f.Refused);
        Assert.True(f.Shown);
        Assert.Equal(10, f.Wallet.CurrentCoins);

        f.TapClose();
        // The step's dialogue has been played, so this tap leads back to the panel without it.
        f.Interaction.TapPoint();
        f.Headless.StepSeconds(5f);

        Assert.True(f.Shown);
        Assert.False(f.ErrorText.sceneObject.activeSelf);
        Assert.False(f.HintText.sceneObject.activeSelf);
    }

    [Fact]
    public void ACostOfNothingIsPaidFromAnEmptyWalletAndAnnouncedUnchanged()
    {
        using var f = new PurchaseFixture(CostlyStep, 0);
        f.Story.Step(CostlyStep).purchase!.cost = 0;
        var announced = new List<int>();
        // The listener is added before the payment, and hears 0 once although the balance stays
        // the same.
        f.Wallet.OnCoinChanged += announced.Add;
        f.PlayTheStep();

        f.TapPay();

        Assert.Equal([0], announced);
        Assert.Equal(CostlyStep + 1, f.Progress.CurrentStepID);
        Assert.True(f.Story.SavedStore().HasKey(SaveKeys.Coins.Name));
    }

    [Fact]
    public void ClosedThePanelLeavesTheStepAndTheNextTapOnThePointOpensItAgainWithoutTheDialogue()
    {
        using var f = new PurchaseFixture(CostlyStep, 1000);
        f.PlayTheStep();
        Assert.True(f.Shown);
        // Set only after the first opening, so the command can run only when the point is tapped
        // again.
        f.Story.Step(CostlyStep).interactionEvents = ["FACE_REL:Player:StepInteraction"];
        // Locked by hand, so that the check after closing shows the panel giving movement back.
        f.Interaction.Player.canMove = false;

        f.TapClose();
        Assert.False(f.Shown);
        Assert.True(f.Interaction.Player.canMove);
        Assert.True(f.Interaction.Sprite.activeSelf);
        Assert.True(f.Interaction.Collider.enabled);
        Assert.Equal(CostlyStep, f.Progress.CurrentStepID);
        Assert.Equal(1000, f.Wallet.CurrentCoins);

        // Turned the other way first; a locked facing of 1 afterwards can then only come from the
        // command.
        f.Interaction.Player.SetFacing(-1);
        f.Interaction.TapPoint();
        f.Story.Dialogue.RunFinelyWhile(() => f.Interaction.Point.isBusy);
        // The interaction's command ran again, and the panel waits for its three seconds, then opens.
        Assert.Equal(1, f.Interaction.Player.lockedFacing);
        f.Headless.StepSeconds(3.1f);
        Assert.True(f.Shown);
        Assert.Null(f.Runner.currentDialogue);
        Assert.Equal("۳۰۰", f.CostText.text);

        f.TapPay();
        Assert.Equal(700, f.Wallet.CurrentCoins);
        Assert.Equal(CostlyStep + 1, f.Progress.CurrentStepID);
    }

    [Fact]
    public void ADoubleTapOnPayPaysOnceAndMovesTheStoryOneStep()
    {
        using var f = new PurchaseFixture(CostlyStep, 1000);
        f.PlayTheStep();

        f.Headless.PressAtCanvas(PurchaseFixture.PayAt);
        f.Headless.Step();
        f.Headless.ReleasePointer();
        // This press lands on the same spot one step after the first, where the button was. The
        // direct call below then tries the handler without any pointer. A second payment would
        // leave 400 coins and reach step 5.
        f.Headless.PressAtCanvas(PurchaseFixture.PayAt);
        f.Headless.Step();
        f.Headless.ReleasePointer();
        f.Headless.Step();
        f.Manager.OnBuyClicked();

        Assert.Equal(700, f.Wallet.CurrentCoins);
        Assert.Equal(CostlyStep + 1, f.Progress.CurrentStepID);
    }

    [Fact]
    public void ShownAgainAndAgainThePanelStillPaysOnceAClick()
    {
        using var f = new PurchaseFixture(CostlyStep, 1000);
        var data = f.Story.Step(CostlyStep).purchase!;
        // Each Show must leave a single click handler on the button. Three of them could take 900
        // coins for one click and leave 100.
        f.Manager.Show(data);
        f.Manager.Show(data);
        f.Manager.Show(data);

        f.Pay.Click();

        Assert.Equal(700, f.Wallet.CurrentCoins);
    }

    [Theory]
    [InlineData(false, false, 0.0)]
    [InlineData(true, false, 1.0)]
    [InlineData(false, true, -1.0)]
    [InlineData(true, true, -1.0)]
    public void AfterPaymentTheDialogueOrTheBlackFlashDecidesWhenTheStepChanges(bool black, bool dialogue, double seconds)
    {
        using var f = new PurchaseFixture(CostlyStep, 1000);
        var step = f.Story.Step(CostlyStep);
        step.afterPurchaseEvents = black ? [DialogueCommandParser.BackgroundBlackWord] : [];
        step.purchase!.afterPurchaseDialogue = dialogue ? DialogueFixture.DialogueOf(DialogueFixture.Line("ممنون")) : null;
        f.PlayTheStep();
        // Counted before the payment, so the search at the end looks only at lines written after
        // it.
        var lines = f.Headless.Log.Lines.Count;

        f.TapPay();
        // In the test data 0 means the step changes within the click, 1 means after the one-second
        // flash, and -1 means when the dialogue ends.
        Assert.Equal(seconds == 0 ? CostlyStep + 1 : CostlyStep, f.Progress.CurrentStepID);
        f.Headless.StepSeconds(0.5f);
        // The flash darkens the whole screen from the payment on, whatever follows.
        Assert.Equal(black, f.Black.sceneObject.activeSelf);
        // Half a second into the one-second flash the image is half opaque, within 0.05.
        Assert.Equal(black ? 0.5f : 0f, f.Black.color.a, 0.05f);

        if (dialogue)
        {
            Assert.Same(step.purchase.afterPurchaseDialogue, f.Runner.currentDialogue);
            // By now 3.5 seconds have passed since the payment, well beyond the flash, so with
            // both present the flash does not move the story on; the dialogue's end does.
            f.Headless.StepSeconds(3f);
            Assert.Equal(CostlyStep, f.Progress.CurrentStepID);
            f.Story.FinishDialogue();
            Assert.Equal(CostlyStep + 1, f.Progress.CurrentStepID);
            Assert.Equal(CostlyStep + 1, f.Story.Changes[^1].Id);
            return;
        }
        if (seconds > 0)
        {
            // Brings the time since payment to 0.95 seconds, just short of the flash's end; the
            // 0.1 below takes it to 1.05.
            f.Headless.StepSeconds((float)seconds - 0.55f);
            Assert.Equal(CostlyStep, f.Progress.CurrentStepID);
            f.Headless.StepSeconds(0.1f);
        }
        Assert.Equal(CostlyStep + 1, f.Progress.CurrentStepID);
        Assert.Equal(black ? 0 : 1, f.Headless.Log.Lines.Skip(lines).Count(l => l.Text == "Wanna GO Next Step !"));
    }

    [Theory]
    [InlineData(19, true, false)]
    [InlineData(20, false, false)]
    [InlineData(20, true, true)]
    [InlineData(22, true, true)]
    public void PayingOnTheOutfitsStepOrLaterWithItsDialoguePutsOnTheThiefsLook(int number, bool dialogue, bool thief)
    {
        using var f = new PurchaseFixture(number, 1000);
        var step = f.Story.Step(number);
        step.purchase = new StepPurchaseData
        {
            hasPurchase = true,
            cost = 300,
            afterPurchaseDialogue = dialogue ? DialogueFixture.DialogueOf(DialogueFixture.Line("لباس")) : null,
        };
        // A story saved at step 22 starts in the thief's look, so the normal one is put on to make
        // the change visible.
        f.Looks.ActivateNormal();
        f.PlayTheStep();

        f.Pay.Click();
        // The click itself does not change the look; that comes with the next host step, and only
        // from step 20 on with a dialogue after the purchase.
        Assert.False(f.Looks.thiefPlayer!.activeSelf);
        f.Headless.Step();

        Assert.Equal(thief, f.Looks.thiefPlayer.activeSelf);
        Assert.Equal(!thief, f.Looks.normalPlayer!.activeSelf);
    }

    [Fact]
    public void APaymentWithNoStepAwaitingItStillMovesTheStoryOn()
    {
        using var f = new PurchaseFixture(5, 1000);
        // Step 5 has no cost, and showing the panel directly leaves no pending step. The payment
        // still takes 50 coins and moves the story from 5 to 6.
        f.Manager.Show(new StepPurchaseData { hasPurchase = true, cost = 50 });

        f.Pay.Click();

        Assert.Equal(950, f.Wallet.CurrentCoins);
        Assert.Equal(6, f.Progress.CurrentStepID);
        Assert.Contains(f.Headless.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "Wanna GO Next Step !");
    }
}
