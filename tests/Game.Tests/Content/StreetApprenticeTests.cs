/*
 * Checks the hired apprentice in the shipped gameplay scene, from the saved settings through to
 * the wallet. Both tests go through Load, which writes his kind and hiring time into the settings
 * and only then loads the scene, so the scene starts from that saved state. One test compares his
 * look and his picture with the saved kind; the other drives a tap on him, the payout and the
 * closing of the panel. The content fixture is shared by the class, so what one case leaves in the
 * host can reach the next.
 */
using Game.Economy;
using Game.Saves;
using Platform.Hosting;
using Platform.Numbers;
using Platform.Ui;

namespace Game.Tests.Content;

/// <summary>The apprentice in the shipped gameplay scene: there only once hired, and collected by a tap.</summary>
public class StreetApprenticeTests : IClassFixture<ShippedContent>
{
    private readonly ShippedContent _content;

    public StreetApprenticeTests(ShippedContent content)
    {
        _content = content;
    }

    private HeadlessHost Headless => _content.Headless;

    private GameHost Host => _content.Host;

    [Theory]
    [InlineData("", false, false)]
    [InlineData("Normal", true, false)]
    [InlineData("VIP", false, true)]
    public void HeStandsInTheStreetOnlyOnceHiredInTheLookOfHisKindWhichThePanelShows(string kind, bool normal, bool vip)
    {
        Load(kind, hoursAgo: 1);

        var stand = Host.Scenes.FindComponent<ShagerdStand>()!;
        Assert.Equal(kind.Length > 0, stand.apprentice!.activeSelf);
        Assert.Equal(normal, stand.normalLook!.activeSelf);
        Assert.Equal(vip, stand.vipLook!.activeSelf);
        Assert.Equal(!vip, stand.normalPicture!.activeSelf);
        Assert.Equal(vip, stand.vipPicture!.activeSelf);
        // Three levels up from the VIP picture must be the collected-coins panel itself, which
        // ties that picture to the panel and not to the figure in the street.
        Assert.Same(Game.Flow.NewGameManager.Instance!.shagerdCollectedCoinsPanel!.transform, stand.vipPicture.transform.parent!.parent!.parent);
    }

    [Fact]
    public void ATapOnHimCollectsWhatHeEarnedIntoTheWalletAndThePanelSaysHowMuch()
    {
        Load("Normal", hoursAgo: 2);
        var wallet = NewCoinManager.Instance!;
        var before = wallet.CurrentCoins;
        var button = Host.Scenes.FindComponent<ShagerdInteractionButton>()!;
        var player = Game.Dialogue.NewDialogueManager.Instance!.player!;
        player.transform.position = button.transform.position with { X = button.transform.position.X - 6f };
        Headless.StepSeconds(1f);

        Headless.TapWorld(button.transform.position + new System.Numerics.Vector3(0, 1f, 0));
        Headless.StepSeconds(2f);

        Assert.False(button.isBusy);
        // Two hours are 7200 seconds, so the expected pay is one coin a second; a new rate changes
        // this number, the label below and the removal at the end.
        Assert.Equal(before + 7200, wallet.CurrentCoins);
        var panel = Host.Scenes.Find("PurchaseUI/ApprenticeCoins")!;
        Assert.True(panel.activeInHierarchy);
        Assert.Equal("۷۲۰۰", Host.Scenes.Find("PurchaseUI/ApprenticeCoins/Card/Amount/Text")!.GetComponent<RtlTextLabel>()!.text);
        Headless.TapCanvas(Host.Scenes.Find("PurchaseUI/ApprenticeCoins/Card/Take")!.GetComponent<UiRect>()!.CanvasRect.Center);
        Assert.False(panel.activeInHierarchy);
        // Takes the payout out again, since the host is shared with the other cases.
        wallet.RemoveCoins(7200);
    }

    /// <summary>The street loaded on a store saying he was hired so long ago (or never, for no kind).</summary>
    private void Load(string kind, double hoursAgo)
    {
        var settings = Host.Settings;
        // Cleared first because the empty kind writes nothing, and a kind saved by an earlier case
        // would otherwise still stand.
        settings.DeleteKey(SaveKeys.ApprenticeKind.Name);
        settings.DeleteKey(SaveKeys.ApprenticeSinceUtc.Name);
        if (kind.Length > 0)
        {
            settings.SetString(SaveKeys.ApprenticeKind.Name, kind);
            settings.SetString(SaveKeys.ApprenticeSince.Name, ClockText.Format(Headless.Clock.Now.AddHours(-hoursAgo)));
        }
        _content.SkipIntro();
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        Headless.Step(2);
    }
}
