/*
 * Drives the shipped street by keyboard and checks which pin answers a key press, from how far,
 * and with which key cap showing. Load saves the story step and the apprentice's state before it
 * loads the scene; the tests then place or walk the player, step a frame so that the caps catch
 * up, and send keys through Press. Results are read from the parcel count, the wallet, the
 * apprentice's busy flag and the story step. The scene is loaded afresh in each case, but the
 * settings and host come from a fixture shared by the class.
 */
using Game.Delivery;
using Game.Dialogue;
using Game.Economy;
using Game.Player;
using Game.Saves;
using Game.Story;
using Platform.Hosting;
using Platform.Input;
using Platform.Numbers;
using Platform.Scenes;

namespace Game.Tests.Content;

/// <summary>The keyboard in the shipped street: the delivery pins and the apprentice's take E, Enter and Up within reach, as the story's point does.</summary>
public class StreetKeyTapTests : IClassFixture<ShippedContent>
{
    private readonly ShippedContent _content;

    public StreetKeyTapTests(ShippedContent content)
    {
        _content = content;
    }

    private HeadlessHost Headless => _content.Headless;

    private GameHost Host => _content.Host;

    /// <summary>
    /// Looked up at each use and not kept, because every test loads the scene again.
    /// </summary>
    private NewPlayerMovement Player => NewDialogueManager.Instance!.player!;

    /// <summary>
    /// Picks the preparation, the pin and the test of success in the theory below. The switches
    /// there treat whatever is not the post office or a house as the apprentice, so a new member
    /// needs arms of its own.
    /// </summary>
    public enum Target
    {
        PostOffice,
        House,
        Apprentice,
    }

    [Theory]
    [InlineData(Target.PostOffice, Key.E, 1.2f, true)]
    [InlineData(Target.PostOffice, Key.Enter, -1.2f, true)]
    [InlineData(Target.PostOffice, Key.Up, 2.5f, true)]
    [InlineData(Target.PostOffice, Key.E, 3.6f, false)]
    [InlineData(Target.PostOffice, Key.W, 1.2f, false)]
    [InlineData(Target.House, Key.E, 1f, true)]
    [InlineData(Target.House, Key.Enter, -1f, true)]
    [InlineData(Target.House, Key.Up, 2f, true)]
    [InlineData(Target.House, Key.Enter, -3.2f, false)]
    [InlineData(Target.Apprentice, Key.E, 2.5f, true)]
    [InlineData(Target.Apprentice, Key.Enter, -3f, true)]
    [InlineData(Target.Apprentice, Key.Up, 3f, true)]
    [InlineData(Target.Apprentice, Key.Up, -4.5f, false)]
    public void EachPinTakesTheTapKeysWithinReachWithItsKeyCapAndNotFromAfar(Target target, Key key, float fromPin, bool taps)
    {
        Load(hired: target == Target.Apprentice);
        var delivery = DeliveryManager.Instance!;
        var wallet = NewCoinManager.Instance!;
        if (target == Target.House)
        {
            // A house takes a parcel only from a carried load, and filling the load also gives the
            // current point that is read below.
            delivery.FillPackages();
        }
        else
        {
            // Only the pin under test is in the street.
            foreach (var house in DeliveryPointManager.Instance!.points)
            {
                house!.sceneObject.SetActive(false);
            }
        }
        Component pin = target switch
        {
            Target.PostOffice => Host.Scenes.FindComponent<PostInteractionButton>()!,
            Target.House => DeliveryPointManager.Instance!.CurrentPoint!,
            _ => Host.Scenes.FindComponent<ShagerdInteractionButton>()!,
        };
        var tap = pin.GetComponent<KeyTap>()!;
        // The offset is signed, so the rows try both sides of a pin. They put the limit of reach
        // between 2.5 and 3.6 for the post office, 2 and 3.2 for a house, and 3 and 4.5 for the
        // apprentice.
        Player.transform.position = Player.transform.position with { X = pin.transform.position.X + fromPin };
        Headless.Step();
        // The cap depends on distance alone: W is pressed at 1.2, well within reach, so the cap
        // shows although that key must do nothing.
        Assert.Equal(taps || key == Key.W, tap.hint!.enabled);
        var coins = wallet.CurrentCoins;

        Press(key);
        Headless.StepSeconds(3f);

        // Each pin leaves its own trace: the post office fills the load to its maximum, a house
        // takes one parcel off a full load, and the apprentice raises the wallet above the count
        // taken before the key.
        var done = target switch
        {
            Target.PostOffice => delivery.CurrentPackages == delivery.maxPackages,
            Target.House => delivery.CurrentPackages == delivery.maxPackages - 1,
            _ => wallet.CurrentCoins > coins,
        };
        Assert.Equal(taps, done);
    }

    [Fact]
    public void OfTwoPinsWithinReachOnlyTheNearerShowsItsCapAndTakesTheKey()
    {
        Load(hired: true);
        var apprentice = Host.Scenes.FindComponent<ShagerdInteractionButton>()!.GetComponent<KeyTap>()!;
        var house = DeliveryPointManager.Instance!.points.Find(p => p!.sceneObject.name == "Bakery")!.sceneObject;
        foreach (var other in DeliveryPointManager.Instance!.points)
        {
            // Leaves the bakery as the only house, so that no third pin can be the nearest.
            other!.sceneObject.SetActive(other.sceneObject == house);
        }
        var bakery = house.GetComponent<KeyTap>()!;
        // At the midpoint both pins are equally far. A shift of 0.2 brings one pin 0.2 closer and
        // takes the other 0.2 away, so a difference of 0.4 must decide; the bakery stands on the
        // left.
        var between = (house.transform.position.X + apprentice.transform.position.X) / 2f;

        Player.transform.position = Player.transform.position with { X = between - 0.2f };
        Headless.Step();
        Assert.True(bakery.hint!.enabled);
        Assert.False(apprentice.hint!.enabled);

        Player.transform.position = Player.transform.position with { X = between + 0.2f };
        Headless.Step();
        Assert.False(bakery.hint.enabled);
        Assert.True(apprentice.hint.enabled);
        Press(Key.E);
        Assert.True(apprentice.GetComponent<ShagerdInteractionButton>()!.isBusy);
        Assert.Equal(0, DeliveryManager.Instance!.CurrentPackages);
    }

    [Fact]
    public void TheDeliveryStepIsPlayedWithTheKeysAloneWalkingToEachPinUntilItsKeyCapShows()
    {
        Load(hired: false);
        var progress = ProgressManager.Instance!;
        var post = Host.Scenes.FindComponent<PostInteractionButton>()!.GetComponent<KeyTap>()!;
        WalkUntilItsCapShowsThenPressE(post);
        Headless.StepSeconds(3f);
        Assert.Equal(5, DeliveryManager.Instance!.CurrentPackages);

        // The current point is read again on each pass, as it names the house to serve next. The
        // count left runs 4, 3, 2, 1, 0, and the last delivery moves the story from step 1 to step
        // 2.
        for (var delivered = 0; delivered < 5; delivered++)
        {
            var house = DeliveryPointManager.Instance!.CurrentPoint!.GetComponent<KeyTap>()!;
            WalkUntilItsCapShowsThenPressE(house);
            Headless.StepSeconds(3f);
            Assert.Equal(4 - delivered, DeliveryManager.Instance.CurrentPackages);
        }

        Assert.Equal(2, progress.CurrentStepID);
    }

    /// <summary>Holds the arrow toward the pin (a player reads where it is drawn) until its key cap shows, then presses E.</summary>
    private void WalkUntilItsCapShowsThenPressE(KeyTap tap)
    {
        var key = tap.transform.position.X > Player.transform.position.X ? Key.Right : Key.Left;
        Headless.PressKey(key);
        // At most 3600 frames, so a pin whose cap never shows ends in the failed assertion below
        // and not in an endless loop.
        for (var i = 0; i < 60 * 60 && !tap.hint!.enabled; i++)
        {
            Headless.Step();
        }
        Headless.ReleaseKey(key);
        // One more frame with the arrow up, then the cap is checked again: stopping must not have
        // carried the player out of reach.
        Headless.Step();
        Assert.True(tap.hint!.enabled, $"no key cap by {tap.sceneObject.name} with Amir at x={Player.transform.position.X:0.0}");
        Press(Key.E);
    }

    private void Press(Key key)
    {
        // The key stays down for one whole frame so that the game can see it, and a frame follows
        // the release so that the next call counts as a new press.
        Headless.PressKey(key);
        Headless.Step();
        Headless.ReleaseKey(key);
        Headless.Step();
    }

    /// <summary>The street on the delivery step, with or without an apprentice hired an hour ago.</summary>
    private void Load(bool hired)
    {
        var settings = Host.Settings;
        settings.SetInt(SaveKeys.StoryStep.Name, 1);
        settings.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        settings.DeleteKey(SaveKeys.ApprenticeKind.Name);
        settings.DeleteKey(SaveKeys.ApprenticeSinceUtc.Name);
        if (hired)
        {
            settings.SetString(SaveKeys.ApprenticeKind.Name, "Normal");
            settings.SetString(SaveKeys.ApprenticeSince.Name, ClockText.Format(Headless.Clock.Now.AddHours(-1)));
        }
        _content.SkipIntro();
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        Headless.StepSeconds(1f);
    }
}
