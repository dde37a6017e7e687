using System.Numerics;
using Game.Flow;
using Game.Languages;
using Platform.Drawing;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Extras;

/// <summary>
/// The menu's «فصل‌ها»: the story's chapters, each played again from its first step; the memories, each seen again;
/// and the music room. Its button in the menu shows once the player has come to the first chapter. A chapter opens
/// once reached, a memory once seen; the cards are made from the chapter book when the menu starts.
/// </summary>
public sealed class ExtrasScreen : Component
{
    public static readonly UiText LockedChapter = new("extras.chapterLocked", "هنوز به این فصل نرسیده‌ای");
    public static readonly UiText LockedMemory = new("extras.memoryLocked", "هنوز این خاطره را ندیده‌ای");
    public static readonly UiText ChapterNumber = new("extras.chapterNumber", "فصل {0}");
    public static readonly UiText MemoryHeading = new("extras.memory", "خاطره");
    public static readonly UiText Unknown = new("extras.unknown", "؟");

    public ChapterBook? book;

    /// <summary>The menu's button that opens the screen.</summary>
    public SceneObject? entryButton;

    /// <summary>The screen's page, shown while it is open.</summary>
    public SceneObject? page;

    public ObjectTemplate? cardTemplate;

    /// <summary>Where the cards of the chapters and of the memories stand, each a page of the screen.</summary>
    public UiRect? chapters;
    public UiRect? memories;
    public SceneObject? music;

    /// <summary>The tabs, in the order of the pages above; the one shown takes the chosen colour.</summary>
    public List<Image> tabs = [];
    public Color chosenColor = new(0.18f, 0.65f, 0.63f);
    public Color otherColor = new(0.94f, 0.89f, 0.8f);

    public MusicRoom? musicRoom;

    /// <summary>Canvas units between the cards' middles, across and down.</summary>
    public Vector2 cardStep = new(370f, 360f);
    public int chaptersInRow = 4;
    public int memoriesInRow = 3;

    private readonly List<ChapterCard> _chapterCards = [];
    private readonly List<ChapterCard> _memoryCards = [];
    private Action? _languageChanged;

    public IReadOnlyList<ChapterCard> ChapterCards => _chapterCards;
    public IReadOnlyList<ChapterCard> MemoryCards => _memoryCards;

    /// <summary>Something to go back to: the first chapter reached, or a memory seen.</summary>
    public bool Offered => book is not null && (Unlocks.Reached(Host.Preferences, Host.Settings) >= 0 || AnyMemorySeen());

    public void Open()
    {
        Refresh();
        ShowChapters();
        if (page.Exists())
        {
            page.SetActive(true);
        }
    }

    public void Close()
    {
        if (musicRoom.Exists())
        {
            musicRoom.Stop();
        }
        if (page.Exists())
        {
            page.SetActive(false);
        }
    }

    public void ShowChapters() => ShowPage(0);

    public void ShowMemories() => ShowPage(1);

    public void ShowMusic() => ShowPage(2);

    /// <summary>Plays the chapter again from its first step, on the saved game held until the menu is back.</summary>
    public void PlayChapter(int index)
    {
        if (book is null || index < 0 || index >= book.chapters.Count || !_chapterCards[index].Unlocked || !GameSession.Instance.Exists())
        {
            return;
        }
        GameSession.Instance.Replay.BeginChapter(book, book.chapters[index]);
        StartTheReplay();
    }

    public void PlayMemory(int index)
    {
        if (book is null || index < 0 || index >= book.memories.Count || !_memoryCards[index].Unlocked || !GameSession.Instance.Exists())
        {
            return;
        }
        GameSession.Instance.Replay.BeginMemory(book.memories[index]);
        StartTheReplay();
    }

    protected override void Start()
    {
        if (page.Exists())
        {
            page.SetActive(false);
        }
        if (book is not null)
        {
            MakeCards();
        }
        if (entryButton.Exists())
        {
            entryButton.SetActive(Offered);
        }
        _languageChanged = OnLanguageChanged;
        GameLanguage.Listen(Host, _languageChanged);
    }

    protected override void OnDestroy()
    {
        if (_languageChanged is not null)
        {
            GameLanguage.StopListening(Host, _languageChanged);
        }
    }

    /// <summary>The cards read from the left in English, and every text in the language chosen.</summary>
    private void OnLanguageChanged()
    {
        Place(_chapterCards, chaptersInRow);
        Place(_memoryCards, memoriesInRow);
        Refresh();
    }

    private void StartTheReplay()
    {
        Close();
        if (Menu.Menu.Instance.Exists())
        {
            Menu.Menu.Instance.PlayGame();
        }
    }

    private void ShowPage(int shown)
    {
        SetShown(chapters?.sceneObject, shown == 0);
        SetShown(memories?.sceneObject, shown == 1);
        SetShown(music, shown == 2);
        for (var i = 0; i < tabs.Count; i++)
        {
            if (tabs[i].Exists())
            {
                tabs[i].color = i == shown ? chosenColor : otherColor;
            }
        }
        if (shown != 2 && musicRoom.Exists())
        {
            musicRoom.Stop();
        }
    }

    /// <summary>The locks as the player's progress has them now.</summary>
    private void Refresh()
    {
        if (book is null)
        {
            return;
        }
        var reached = Unlocks.Reached(Host.Preferences, Host.Settings);
        for (var i = 0; i < _chapterCards.Count; i++)
        {
            var chapter = book.chapters[i];
            _chapterCards[i].Fill(ChapterNumber.Shown(Host, i + 1), GameLanguage.Text(Host, chapter.TextId, chapter.title), Unknown.Shown(Host), chapter.picture,
                reached >= chapter.firstStep, LockedChapter.Shown(Host));
        }
        for (var i = 0; i < _memoryCards.Count; i++)
        {
            var memory = book.memories[i];
            _memoryCards[i].Fill(MemoryHeading.Shown(Host), GameLanguage.Text(Host, memory.TextId, memory.title), Unknown.Shown(Host), memory.picture,
                Unlocks.Seen(Host.Preferences, memory.view), LockedMemory.Shown(Host));
        }
        if (musicRoom.Exists())
        {
            musicRoom.Refresh();
        }
    }

    private void MakeCards()
    {
        for (var i = 0; i < book!.chapters.Count; i++)
        {
            var index = i;
            _chapterCards.Add(MakeCard(chapters, () => PlayChapter(index)));
        }
        for (var i = 0; i < book.memories.Count; i++)
        {
            var index = i;
            _memoryCards.Add(MakeCard(memories, () => PlayMemory(index)));
        }
        Place(_chapterCards, chaptersInRow);
        Place(_memoryCards, memoriesInRow);
        Refresh();
    }

    private ChapterCard MakeCard(UiRect? parent, Action play)
    {
        var card = Host.Instantiate(cardTemplate!, parent?.transform, Vector3.Zero).GetComponent<ChapterCard>()!;
        if (card.button.Exists())
        {
            card.button.onClick += play;
        }
        return card;
    }

    /// <summary>Rows from the top down, each read from the right (from the left in English); a last row of fewer cards stands in the middle.</summary>
    private void Place(List<ChapterCard> cards, int perRow)
    {
        perRow = Math.Max(1, perRow);
        var count = cards.Count;
        var rows = (count + perRow - 1) / perRow;
        var reading = GameLanguage.IsEnglish(Host) ? -1f : 1f;
        for (var index = 0; index < count; index++)
        {
            var row = index / perRow;
            var inRow = Math.Min(perRow, count - row * perRow);
            var column = index % perRow;
            var rect = cards[index].GetComponent<UiRect>()!;
            rect.anchoredPosition = new Vector2(reading * ((inRow - 1) / 2f - column) * cardStep.X, ((rows - 1) / 2f - row) * cardStep.Y);
        }
    }

    private bool AnyMemorySeen()
    {
        foreach (var memory in book!.memories)
        {
            if (memory is not null && Unlocks.Seen(Host.Preferences, memory.view))
            {
                return true;
            }
        }
        return false;
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }
}
