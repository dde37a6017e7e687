using System.Globalization;
using Platform.Drawing;
using Platform.Hosting;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The real executable draws the menu at dusk, its shop with the apprentice panel and its settings, and
/// the street's pause panel. Where to look and click is read from the same scenes on a headless host.
/// With AMIR_SHOTS set to a folder the four pictures are kept there.
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class MenuWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    // The warm light of a lit window or lamp.
    private static bool Lamplight(RlColor c) => c.R > 220 && c.G > 150 && c.B < 170 && c.R > c.B + 80;

    // The day's open sky; the dusk has none of it.
    private static bool DaySky(RlColor c) => c.B > 180 && c.B > c.R + 60 && c.B > c.G + 10;

    private static bool Night(RlColor c) => c.B > c.R && c.B > c.G && c.R < 90;

    private static bool Cream(RlColor c) => c.R > 235 && c.G > 225 && c.B > 200;

    private static bool Turquoise(RlColor c) => c.G > 130 && c.B > 120 && c.R < 100;

    private static bool Ink(RlColor c) => c.R < 110 && c.G < 90 && c.B < 80;

    // The focus ring's gold.
    private static bool Gold(RlColor c) => c.R > 230 && c.G > 180 && c.G < 230 && c.B < 120;

    /// <summary>In Persian, and in English on a system that speaks it (menu-en.png).</summary>
    [Theory]
    [InlineData("C.UTF-8", "menu.png")]
    [InlineData("en_US.UTF-8", "menu-en.png")]
    public void TheMenuShowsTheStreetAtDuskWithLitWindowsTheTitleAndItsButtons(string locale, string picture)
    {
        var (title, buttons, street) = Read("Menu", host => (Place(host, "MenuUI/Column/Title"),
            Place(host, "MenuUI/Column/Buttons"), new RectF(0, 0, Place(host, "MenuUI/Column").X, Height)));

        var dataDir = Directory.CreateTempSubdirectory("amir-menu-").FullName;
        Screenshot shot;
        try
        {
            shot = GameRun.KeepIn(dataDir, new Dictionary<string, string> { ["LANG"] = locale }, 120, picture, "--scene", "Menu");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }

        Assert.True(shot.DistinctColors() > 3000, $"only {shot.DistinctColors()} colours: a blank or flat frame");
        Assert.Equal(0, shot.Count(new RectF(0, 0, Width, Height), DaySky));
        Assert.True(shot.Count(new RectF(0, 0, street.Width, 60), Night) > street.Width * 40, "no evening sky at the top");
        Assert.True(shot.Count(street, Lamplight) > 4000, $"only {shot.Count(street, Lamplight)} pixels of lit windows and lamps");
        Assert.True(shot.Count(title, Cream) > 1500, "no title in cream letters");
        Assert.True(shot.Count(buttons, Cream) > buttons.Width * buttons.Height / 5, "the buttons are not the cream cards");
        Assert.True(shot.Count(buttons, Turquoise) > 10000, "no turquoise play button");
        Assert.True(shot.Count(buttons, Ink) > 1500, "no words on the buttons");
    }

    [Fact]
    public void TheShopOpensTheApprenticePanelWithItsTwoApprentices()
    {
        var (shop, offer, normal, vip) = Read("Menu", host => (Place(host, "MenuUI/Column/Buttons/Shop"),
            Place(host, "MenuPanels/Shop/Content/Card/ApprenticeOffer/Button"),
            Place(host, "MenuPanels/Shop/Content/Card/Apprentices/Normal"), Place(host, "MenuPanels/Shop/Content/Card/Apprentices/VIP")));

        var panel = GameRun.Keep(60, "menu-shop-apprentices.png", "--scene", "Menu", "--click-at", Click(shop, 10), "--click-at", Click(offer, 30));

        foreach (var card in new[] { normal, vip })
        {
            var paper = panel.MostCommon(card);
            Assert.True(Screenshot.Distance(paper, new RlColor(244, 228, 198, 255)) < 20, $"no apprentice card at {card}: {paper}");
            // Under the picture, which has dark parts of its own.
            var words = new RectF(card.X, card.Y + card.Height / 3, card.Width, card.Height * 2 / 3);
            Assert.True(panel.Count(words, Ink) > 500, $"no name or words on the card at {card}");
        }
        // The special apprentice has a gold card picture, the normal one a pale blue one.
        var top = new RectF(vip.X, vip.Y + 10, vip.Width, vip.Height / 3);
        Assert.True(panel.Count(top, c => c.R > 230 && c.G > 190 && c.B < 150) > 700, "no gold picture on the special apprentice's card");
        Assert.True(panel.Count(new RectF(normal.X, normal.Y + 10, normal.Width, normal.Height / 3), c => c.B > 200 && c.R < 220) > 1500,
            "no pale blue picture on the normal apprentice's card");
    }

    /// <summary>
    /// The shop's three offers (the apprentices, the things for the rounds, the gift phone), then its things:
    /// the bicycle, bought here with the starting gift, and the bag still for sale.
    /// </summary>
    [Fact]
    public void TheShopOpensTheItemsPanelWhereTheBicycleIsBoughtBesideTheBag()
    {
        var (shop, offer, bicycle, bag, buy) = Read("Menu", host => (Place(host, "MenuUI/Column/Buttons/Shop"),
            Place(host, "MenuPanels/Shop/Content/Card/ItemsOffer/Button"), Place(host, "MenuPanels/Shop/Content/Card/Items/Bicycle"),
            Place(host, "MenuPanels/Shop/Content/Card/Items/Bag"), Place(host, "MenuPanels/Shop/Content/Card/Items/Bicycle/Buy")));
        var offers = Read("Menu", host => new[] { "ApprenticeOffer", "ItemsOffer", "GiftOffer" }.Select(o => Place(host, "MenuPanels/Shop/Content/Card/" + o)).ToArray());

        var front = GameRun.Keep(40, "menu-shop.png", "--scene", "Menu", "--click-at", Click(shop, 10));
        foreach (var card in offers)
        {
            Assert.True(Screenshot.Distance(front.MostCommon(card), new RlColor(244, 228, 198, 255)) < 20, $"no offer's card at {card}");
            Assert.True(front.Count(card, Ink) > 500, $"no words on the offer's card at {card}");
        }

        var panel = GameRun.Keep(80, "menu-shop-items.png", "--scene", "Menu", "--click-at", Click(shop, 10), "--click-at", Click(offer, 30),
            "--click-at", Click(buy, 50));

        foreach (var card in new[] { bicycle, bag })
        {
            Assert.True(Screenshot.Distance(panel.MostCommon(card), new RlColor(244, 228, 198, 255)) < 20, $"no item's card at {card}");
            Assert.True(panel.Count(new RectF(card.X, card.Y + card.Height / 3, card.Width, card.Height * 2 / 3), Ink) > 500, $"no name or words on the card at {card}");
        }
        // The bicycle's turquoise frame on its card.
        Assert.True(panel.Count(new RectF(bicycle.X, bicycle.Y, bicycle.Width, bicycle.Height / 3), Turquoise) > 300, "no bicycle on its card");
    }

    [Fact]
    public void TheSettingsPanelShowsThreeFullSlidersAndTheFocusMovesWithTheKeyboard()
    {
        var (settings, music, voice, dialogue) = Read("Menu", host => (Place(host, "MenuUI/Column/Buttons/Settings"),
            Place(host, "MenuPanels/Settings/Card/MusicRow/Slider"), Place(host, "MenuPanels/Settings/Card/VoiceRow/Slider"),
            Place(host, "MenuPanels/Settings/Card/DialogueRow/Slider")));

        var shot = GameRun.Keep(60, "menu-settings.png", "--scene", "Menu", "--click-at", Click(settings, 10), "--press-key", "Down@30", "--press-key", "Down@40");

        foreach (var slider in new[] { music, voice, dialogue })
        {
            // At full volume the turquoise fill runs to the handle at the right end.
            var fill = shot.Extent(slider, Turquoise);
            Assert.NotNull(fill);
            Assert.True(fill.Value.Left - slider.X < 12 && slider.XMax - fill.Value.Right < slider.Height * 1.2f, $"the slider at {slider} is not full: {fill}");
        }
        Assert.True(shot.Count(Around(voice), Gold) > 300, "no focus ring around the second slider");
        Assert.True(shot.Count(Around(music), Gold) < 50, "the focus ring stayed on the first slider");
    }

    [Fact]
    public void EscapeInTheStreetShowsThePausePanelWithTheFocusOnResume()
    {
        var (card, resume, back) = Read("Remake_Gameplay", host => (Place(host, "PauseUI/PausePanel/Card/Body"),
            Place(host, "PauseUI/PausePanel/Card/Resume"), Place(host, "PauseUI/PausePanel/Card/BackToMenu")));

        var paused = GameRun.KeepOnTheStreet(60, "pause.png", "--scene", "Remake_Gameplay", "--press-key", "Escape@30");

        Assert.True(paused.Count(card, Cream) > card.Width * card.Height / 3, "no cream pause card in the middle");
        Assert.True(paused.Count(resume, Turquoise) > resume.Width * resume.Height / 3, "no turquoise resume button");
        Assert.True(paused.Count(back, Ink) > 400, "no words on the way back to the menu");
        Assert.True(paused.Count(Around(resume), Gold) > 500, "no focus ring around resume");
        // The daylit street behind is dimmed.
        var dim = paused.Mean(new RectF(0, Height / 3f, 120, Height / 3f));
        Assert.True(dim.R + dim.G + dim.B < 300, $"the street is not dimmed behind the panel: {dim}");
    }

    private static T Read<T>(string scene, Func<GameHost, T> read) => ScenePlaces.Read(scene, Width, Height, read);

    private static RectF Place(GameHost host, string path) => ScenePlaces.ToScreen(ScenePlaces.Canvas(host, path), Width, Height);

    private static string Click(RectF place, int frame) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)place.Center.X},{(int)place.Center.Y}@{frame}");

    /// <summary>The band where a focus ring around the rectangle is drawn.</summary>
    private static RectF Around(RectF place) => new(place.X - 12, place.Y - 12, place.Width + 24, place.Height + 24);
}
