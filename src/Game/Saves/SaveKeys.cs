/*
 * Binds each stored value to its name in the file, the file itself, the default for when it is
 * missing, the class that writes it and a description; the type argument fixes what readers and
 * writers exchange. The keys are static fields collected in All at the end. Static initializers
 * run in the order they are written, so All has to stay below the keys, or it would collect fields
 * not yet set. A new key must be added to All by hand as well, since nothing gathers the fields
 * automatically.
 */
using Game.Characters;
using Game.Dialogue;
using Game.Economy;
using Game.Extras;
using Game.Flow;
using Game.Menu;
using Game.Player;
using Game.Story;
using Platform.Storage;
using Platform.Text;

namespace Game.Saves;

/// <summary>
/// Every key of settings.json and preferences.json: its name in the file, what it holds, its default and
/// the class that writes it. The names are the ones players' saved files already use (hence the mixed
/// styles); code reads and writes the stores only through these.
/// </summary>
public static class SaveKeys
{
    // settings.json: the story's progress, what a new game forgets, and the volumes, which it keeps.
    public static readonly SaveKey<int> StoryStep = new("CurrentStoryStep", SaveFile.Settings, 0, nameof(ProgressManager), "the story's step reached");
    /// <summary>
    /// A separate entry from StoryStep despite the similar name: writing one leaves the other as it
    /// was.
    /// </summary>
    public static readonly SaveKey<int> ResetStep = new("CURRENT_STEP", SaveFile.Settings, 0, nameof(ProgressManager), "set to 0 when a step is reset, as older saves have it");
    /// <summary>
    /// The ids share one string, so an id containing a comma would be read back as two.
    /// </summary>
    public static readonly SaveKey<string> Followers = new("FOLLOWERS", SaveFile.Settings, "", nameof(FollowSave), "the following characters' ids, joined with \",\"");
    /// <summary>
    /// Belongs to the game in progress and goes with it; IntroSeen, in the preferences, outlasts a
    /// new game.
    /// </summary>
    public static readonly SaveKey<int> IntroFinished = new("IntroFinished", SaveFile.Settings, 0, nameof(NewGameManager), "1 once the intro was played to its end");
    /// <summary>
    /// Stored as text, so a stage's name is part of the save: after a rename, files holding the old
    /// name no longer match.
    /// </summary>
    public static readonly SaveKey<string> IntroStage = new("CurrentIntroStage", SaveFile.Settings, "Crash", nameof(IntroFlowManager), "the intro's stage to show");
    public static readonly SaveKey<int> Coins = new("PLAYER_COINS", SaveFile.Settings, 0, nameof(NewCoinManager), "the wallet");
    /// <summary>
    /// Kept apart from Coins because a balance of 0 cannot tell a wallet that was spent from one
    /// that never had the gift.
    /// </summary>
    public static readonly SaveKey<int> FirstCoinGift = new("FIRST_COIN_GIFT", SaveFile.Settings, 0, nameof(NewCoinManager), "1 once the first coins were given");
    public static readonly SaveKey<string> ApprenticeKind = new("ShagerdType", SaveFile.Settings, "", nameof(Velm_NewShagerdManager), "the apprentice's kind, empty before one is hired");
    public static readonly SaveKey<string> ApprenticeSince = new("LastExitTime", SaveFile.Settings, "", nameof(Velm_NewShagerdManager), "the moment he was last counted, in local time");
    /// <summary>
    /// Local time jumps when the clocks change: from 01:30 to 03:30 looks like two hours, though
    /// only one passed if the clocks went forward between. Universal time has no such jump; the
    /// local entry still serves files that lack this one.
    /// </summary>
    public static readonly SaveKey<string> ApprenticeSinceUtc = new("LastExitTimeUtc", SaveFile.Settings, "", nameof(Velm_NewShagerdManager), "the same moment in universal time, preferred when present");
    public static readonly SaveKey<int> ApprenticeCollected = new("CollectedCoins", SaveFile.Settings, 0, nameof(Velm_NewShagerdManager), "what he earned since then");
    /// <summary>
    /// The qualified name points nameof at the class, since the bare one would mean this field.
    /// Both give the same text, but only this form follows a rename of the class.
    /// </summary>
    public static readonly SaveKey<string> ShopItems = new("SHOP_ITEMS", SaveFile.Settings, "", nameof(Economy.ShopItems), "the shop's items bought (\"bicycle\", \"bag\"), joined with \",\"");
    /// <summary>
    /// Recording the gifts already given beside the answer lets an attempt cut off midway be told
    /// from one not yet begun.
    /// </summary>
    public static readonly SaveKey<string> GiftRedemptions = new("GIFT_REDEMPTIONS", SaveFile.Settings, "", nameof(Gifts.GiftsWindow), "the gift codes sent and not yet given whole: each attempt's id, its code, the answer once it came and the gifts given of it, as a JSON list");
    /// <summary>
    /// Shares its file with the story's progress, so clearing that file whole for a new game would
    /// lose the volumes too.
    /// </summary>
    public static readonly SaveKey<float> MusicVolume = new("MusicVolume", SaveFile.Settings, 1f, nameof(VolumeSetting), "the music's slider, 0.0001 to 1");
    public static readonly SaveKey<float> EffectsVolume = new("SFXVolume", SaveFile.Settings, 1f, nameof(VolumeSetting), "the effects' and voices' slider, 0.0001 to 1");
    /// <summary>
    /// The owner is a plain string, not nameof, so the compiler will not notice if that class is
    /// renamed.
    /// </summary>
    public static readonly SaveKey<string> GiftServerUrl = new("webserviceUrl", SaveFile.Settings, "", "BundledGiftServer", "a gift server to use instead of the bundled one (written by hand)");
    /// <summary>
    /// Defined in FontLocator and only listed here: its name, file and default are changed there.
    /// </summary>
    public static readonly SaveKey<string> FontPath = FontLocator.Setting;

    // preferences.json: the player's comforts.
    public static readonly SaveKey<int> TextSize = new("TextSize", SaveFile.Preferences, (int)Dialogue.TextSize.Normal, nameof(TextSizeSetting), "the dialogue's text size: 0 normal, 1 large, 2 extra large");
    public static readonly SaveKey<float> VoiceVolume = new("VoiceVolume", SaveFile.Preferences, 1f, nameof(VolumeSetting), "the dialogue voices' slider, 0.0001 to 1, under the effects' one");
    public static readonly SaveKey<int> DialogueAuto = new("DialogueAuto", SaveFile.Preferences, 0, nameof(DialogueAutoAdvance), "1 while the dialogue advances by itself");
    public static readonly SaveKey<int> IntroSeen = new("IntroSeen", SaveFile.Preferences, 0, nameof(NewGameManager), "1 once the intro was played to its end: a new game's intro can be skipped");
    public static readonly SaveKey<int> KeyHintLearnt = new("KeyHintLearnt", SaveFile.Preferences, 0, nameof(KeyHint), "1 once the player has walked and gone on in a dialogue: the keys' hint is not shown again");
    public static readonly SaveKey<int> CreditsSeen = new("CreditsSeen", SaveFile.Preferences, 0, nameof(CreditsRoll), "1 once the credits rolled to their end: a tap or Escape ends them early after that");
    /// <summary>
    /// Being absent has a meaning of its own here, so reading the key before the first launch has
    /// chosen must not store a language by accident.
    /// </summary>
    public static readonly SaveKey<string> Language = new("Language", SaveFile.Preferences, "", nameof(Languages.LanguageSetting), "the language the game is shown in: \"fa\" or \"en\"; absent until the first launch takes the system's");
    /// <summary>
    /// Starts at -1 because 0 is already a step, the one StoryStep begins with; a default of 0
    /// would count that step as reached before any game.
    /// </summary>
    public static readonly SaveKey<int> StoryReached = new("StoryReached", SaveFile.Preferences, -1, nameof(Unlocks), "the furthest step of the story reached in any game, -1 before the first: the chapters open up to it");
    public static readonly SaveKey<string> ViewsSeen = new("ViewsSeen", SaveFile.Preferences, "", nameof(Unlocks), "the background views seen, joined with \",\": the memories open once seen");
    public static readonly SaveKey<string> MusicHeard = new("MusicHeard", SaveFile.Preferences, "", nameof(Unlocks), "the pieces of music heard in play, by their sound's id, joined with \",\": the music room plays them");
    /// <summary>
    /// No window is 0 wide, so 0 can stand for the default size, and the same holds for the height.
    /// </summary>
    public static readonly SaveKey<int> WindowWidth = new("WindowWidth", SaveFile.Preferences, 0, "WindowPlacement", "the window's width, 0 for the default");
    public static readonly SaveKey<int> WindowHeight = new("WindowHeight", SaveFile.Preferences, 0, "WindowPlacement", "the window's height, 0 for the default");
    /// <summary>
    /// Here 0 is a real place, the desktop's left edge, so the default cannot stand for "not set":
    /// a reader has to check whether the key is present. WindowY works the same way.
    /// </summary>
    public static readonly SaveKey<int> WindowX = new("WindowX", SaveFile.Preferences, 0, "WindowPlacement", "the window's left edge on the desktop, absent to centre it");
    public static readonly SaveKey<int> WindowY = new("WindowY", SaveFile.Preferences, 0, "WindowPlacement", "the window's top edge on the desktop, absent to centre it");
    public static readonly SaveKey<int> FullScreen = new("FullScreen", SaveFile.Preferences, 0, "WindowPlacement", "1 for full screen");

    /// <summary>The table, in the order docs/ARCHITECTURE.md lists it.</summary>
    public static readonly ISaveKey[] All =
    [
        StoryStep, ResetStep, Followers, IntroFinished, IntroStage, Coins, FirstCoinGift,
        ApprenticeKind, ApprenticeSince, ApprenticeSinceUtc, ApprenticeCollected, ShopItems, GiftRedemptions,
        MusicVolume, EffectsVolume, GiftServerUrl, FontPath,
        TextSize, VoiceVolume, DialogueAuto, IntroSeen, KeyHintLearnt, CreditsSeen, Language, StoryReached, ViewsSeen, MusicHeard, WindowWidth, WindowHeight, WindowX, WindowY, FullScreen,
    ];

}
