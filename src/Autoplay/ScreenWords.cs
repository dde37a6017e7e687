namespace Autoplay;

/// <summary>
/// What the autoplayer knows of the game's screen, as a player who has played it before would: the words
/// on its buttons, the pictures of its markers, the names of the panels it looks at. All of it is content;
/// when the content changes these, the autoplayer says what it looked for and did not find. Words are
/// listed in each language the game is played in (Persian, then English): it plays in either.
/// </summary>
public static class ScreenWords
{
    public const string GameplayScene = "Remake_Gameplay";

    /// <summary>The menu's ways into the story, the first one shown wins: go on from the saved step, or begin.</summary>
    public static readonly string[] PlayButtons = ["ادامه", "شروع بازی", "بازی جدید", "Continue", "New Game"];

    /// <summary>The pause panel's way back to play.</summary>
    public static readonly string[] ResumeButton = ["ادامهٔ بازی", "Resume"];

    /// <summary>The line shown when the story is over.</summary>
    public static readonly string[] TheEnd = ["پایان", "The End"];

    /// <summary>The pulsing marker of the story's interaction point.</summary>
    public const string StoryMarker = "story_marker";

    /// <summary>The key cap drawn beside a marker while a key (E, Enter, Up) taps it.</summary>
    public const string KeyCap = "story_key_hint";

    /// <summary>The delivery game: the post office's marker, the marked house's, and the kinds of parcel carried, shown at the top.</summary>
    public const string PostMarker = "post_marker";
    public const string HouseMarker = "delivery_marker";
    public static readonly string[] Parcels = ["ui_package", "ui_parcel_letter", "ui_parcel_flowers"];

    /// <summary>The apprentice's marker (he stands in the street once hired), and the button that takes what he collected.</summary>
    public const string ApprenticeMarker = "apprentice_marker";
    public static readonly string[] ApprenticeTake = ["دمت گرم!", "Thanks, pal!"];

    /// <summary>The coins the player has, at the top of the street.</summary>
    public const string CoinsText = "GameplayUI/Coins/Text";

    /// <summary>The purchase panel: its pay button, the cost it asks and its refusal.</summary>
    public static readonly string[] PayButton = ["پرداخت", "Pay"];
    public const string PurchaseCost = "PurchaseUI/Panel/Card/Price/Cost";
    public static readonly string[] NotEnoughCoins = ["سکه کافی نیست", "Not enough coins"];

    /// <summary>The on-screen walk buttons' pictures (the keys walk only while they are shown).</summary>
    public const string WalkLeftButton = "ui_button_left";
    public const string WalkRightButton = "ui_button_right";

    /// <summary>The figure the player walks: the object tagged so.</summary>
    public const string PlayerTag = "Player";

    /// <summary>The dialogue panel and the label its lines are typed into.</summary>
    public const string DialoguePanel = "DialogueUI/DialoguePanel";
    public const string DialogueText = "DialogueUI/DialoguePanel/Text";

    /// <summary>The mission line at the top of the street.</summary>
    public const string MissionText = "GameplayUI/Mission/Panel/Text";

    /// <summary>A view's camera is named so under the view's own object, which names the view.</summary>
    public const string ViewCamera = "Camera";
}
