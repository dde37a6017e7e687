using Game.Dialogue.Commands;
using Game.Story;
using Platform.Content;

namespace Game.Extras;

/// <summary>
/// What the story gives back after its end: its chapters, in the story's order and covering every step; the
/// memories to see again; and the pieces of its music.
/// </summary>
public sealed class ChapterBook : DataAsset, IContentValidator
{
    public ProgressDataBase? story;
    public List<Chapter> chapters = [];
    public List<MemoryEntry> memories = [];
    public List<MusicPiece> music = [];

    /// <summary>The coins the chapter's purchases ask for, all together.</summary>
    public int CoinsNeeded(Chapter chapter)
    {
        var coins = 0;
        for (var number = chapter.firstStep; number <= chapter.lastStep; number++)
        {
            if (story?.GetStep(number)?.purchase is { hasPurchase: true } purchase)
            {
                coins += purchase.cost;
            }
        }
        return coins;
    }

    /// <summary>
    /// Who already follows Amir as the step begins, as a game saved there holds them: the cast that comes along with
    /// him (following, with no point of its own to stand at).
    /// </summary>
    public List<string> FollowersAt(int step)
    {
        var ids = new List<string>();
        foreach (var entry in story?.GetStep(step)?.spawnCharacters ?? [])
        {
            if (entry is { followPlayer: true, spawnPointID.Length: 0, character: { } character })
            {
                ids.Add(character.characterID);
            }
        }
        return ids;
    }

    /// <summary>The chapter the step belongs to, or null.</summary>
    public Chapter? ChapterOf(int step)
    {
        foreach (var chapter in chapters)
        {
            if (chapter is not null && step >= chapter.firstStep && step <= chapter.lastStep)
            {
                return chapter;
            }
        }
        return null;
    }

    /// <summary>
    /// The chapters follow each other from the first step to the last without a gap, each named; none ends on a
    /// step that is left as its dialogue switches to a view (the chapter would end before the view is seen).
    /// </summary>
    public void Validate(ContentErrorSink errors)
    {
        if (story is null)
        {
            errors.Error(nameof(story), $"chapter book \"{id}\" names no story");
            return;
        }
        var expected = 0;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < chapters.Count; i++)
        {
            var chapter = chapters[i];
            var at = $"chapters[{i}]";
            if (chapter is null)
            {
                errors.Error(at, $"chapter {i} is null");
                continue;
            }
            if (string.IsNullOrWhiteSpace(chapter.title))
            {
                errors.Error(at + ".title", $"chapter {i} has no name");
            }
            if (string.IsNullOrWhiteSpace(chapter.id) || !ids.Add(chapter.id))
            {
                errors.Error(at + ".id", $"chapter {i} needs an id of its own, which finds its name's translations");
            }
            if (chapter.firstStep != expected)
            {
                errors.Error(at + ".firstStep", $"chapter {i} begins at step {chapter.firstStep}, where step {expected} follows the chapter before it");
            }
            if (chapter.lastStep < chapter.firstStep)
            {
                errors.Error(at + ".lastStep", $"chapter {i} ends at step {chapter.lastStep}, before it begins");
                continue;
            }
            for (var number = chapter.firstStep; number <= chapter.lastStep; number++)
            {
                if (story.GetStep(number) is null)
                {
                    errors.Error(at, $"chapter {i}: the story has no step {number}");
                }
            }
            if (story.GetStep(chapter.lastStep) is { } last && last.nextStepID != story.endStepID && LeavesForAView(last))
            {
                errors.Error(at + ".lastStep", $"chapter {i} ends at step {chapter.lastStep}, which is left as its dialogue switches to a view: the chapter would end before the view is seen");
            }
            expected = chapter.lastStep + 1;
        }
        if (story.endStepID is { } end && story.NearestStepBefore(end) is { } final && expected != final + 1)
        {
            errors.Error(nameof(chapters), $"the chapters end at step {expected - 1}, and the story at step {final}");
        }
        CheckMemories(errors);
        CheckMusic(errors);
    }

    private void CheckMemories(ContentErrorSink errors)
    {
        for (var i = 0; i < memories.Count; i++)
        {
            var memory = memories[i];
            if (memory is null || memory.view.Length == 0 || string.IsNullOrWhiteSpace(memory.title))
            {
                errors.Error($"memories[{i}]", $"memory {i} needs a view and a name");
            }
            else if (story!.GetStep(memory.step) is null)
            {
                errors.Error($"memories[{i}].step", $"memory \"{memory.view}\": the story has no step {memory.step}");
            }
        }
    }

    private void CheckMusic(ContentErrorSink errors)
    {
        for (var i = 0; i < music.Count; i++)
        {
            var piece = music[i];
            if (piece?.clip is null || string.IsNullOrWhiteSpace(piece.title) || string.IsNullOrWhiteSpace(piece.mode))
            {
                errors.Error($"music[{i}]", $"piece {i} needs a sound, a name and its mode");
            }
        }
    }

    private static bool LeavesForAView(ProgressStepData step)
    {
        if (step.startDialogue is null)
        {
            return false;
        }
        foreach (var line in step.startDialogue.lines)
        {
            if (line?.eventKey is { } key && key.StartsWith(DialogueCommandParser.BackgroundPrefix, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
