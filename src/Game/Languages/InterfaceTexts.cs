using Game.Delivery;
using Game.Dialogue.Commands;
using Game.Extras;
using Game.Gifts;
using Game.Menu;
using Game.Story;

namespace Game.Languages;

/// <summary>Every text of the code's own, for the content check: each has its English (content/lang/en/ui.json).</summary>
public static class InterfaceTexts
{
    public static readonly UiText[] All =
    [
        ShagerdHire.NotEnoughCoins, ShagerdHire.HireText, ShagerdHire.HiredText,
        ShopItemOffer.BuyText, ShopItemOffer.OwnedText, ShopItemOffer.ShortText,
        PurchasePanelManager.NotEnoughCoinsText,
        Phone.EmptyCodeMessage,
        DoorHandover.TipFormat,
        DeliveryRoundSummary.ParcelsFormat, DeliveryRoundSummary.CoinsFormat, DeliveryRoundSummary.NoTipsFormat,
        EndGameCommand.Card, OneWeekLaterCommand.Card,
        ExtrasScreen.LockedChapter, ExtrasScreen.LockedMemory, ExtrasScreen.ChapterNumber, ExtrasScreen.MemoryHeading, ExtrasScreen.Unknown,
        MusicRoom.NotHeard, MusicRoom.Mode, StoryReplay.ChapterEnd,
    ];
}
