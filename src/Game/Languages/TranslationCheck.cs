/*
 * Tests the loaded translations against the dialogues, steps and interface texts, and reports to
 * the error sink what is missing, misnamed, too long or holding a command. Validate first indexes
 * the Persian side (line ids, step text ids and their prefixes), then walks the translations once,
 * judging each entry and noting its id under its language. The coverage checks come after that
 * walk because they read the finished sets of ids. CheckInterface works apart from those sets: it
 * asks GameLanguage for the English of each text.
 */
using Game.Delivery;
using Game.Dialogue;
using Game.Dialogue.Commands;
using Game.Gifts;
using Game.Story;
using Platform.Content;
using Platform.Scenes;

namespace Game.Languages;

/// <summary>
/// The content check of the translations, beside the dialogue panel they are shown in. A translation that
/// has any line of a dialogue has every line of it; each of its texts stands for a text there is (a
/// dialogue's line, a step's text, the interface's); a line's translation fits the panel at every text
/// size (measured left to right with the game's fonts) and holds no command, which stays on the line
/// and runs in either language. The interface's own texts (the code's, the speakers' names, the doors'
/// lines, the gifts') have their English (<see cref="interfaceInEnglish"/>); and every dialogue has its
/// translation into each language of <see cref="everyDialogueIn"/>, and so has every step's text.
/// </summary>
public sealed class TranslationCheck : Component, IContentValidator
{
    /// <summary>
    /// Its sizes give the font size and line limit a translated line must fit. Without a panel the
    /// fit is not measured, while the other checks still run. Interface errors are reported under
    /// this field's name.
    /// </summary>
    public DialoguePanel? panel;

    /// <summary>The languages every dialogue must be translated into, once their translations are all there.</summary>
    public List<string> everyDialogueIn = [];

    /// <summary>Whether the interface's own texts must all have their English.</summary>
    public bool interfaceInEnglish = true;

    public void Validate(ContentErrorSink errors)
    {
        var translations = new List<Translation>();
        Host.Content.All(translations);
        // Sorting by id makes the errors come out in a steady order, and decides which translation
        // a missing line is blamed on and which dialogue keeps a line id that two of them share.
        translations.Sort(static (a, b) => string.CompareOrdinal(a.id, b.id));
        var dialogues = new List<NewDialogueData>();
        Host.Content.All(dialogues);
        dialogues.Sort(static (a, b) => string.CompareOrdinal(a.id, b.id));
        var lines = new Dictionary<string, (NewDialogueData Dialogue, NewDialogueLine Line)>(StringComparer.Ordinal);
        var dialogueOfPrefix = new Dictionary<string, NewDialogueData>(StringComparer.Ordinal);
        foreach (var dialogue in dialogues)
        {
            foreach (var line in dialogue.lines)
            {
                if (line is not null && line.id.Length > 0)
                {
                    lines.TryAdd(line.id, (dialogue, line));
                    dialogueOfPrefix.TryAdd(PrefixOf(line.id), dialogue);
                }
            }
        }
        var steps = new List<ProgressStepData>();
        Host.Content.All(steps);
        // Holds ids only for step fields that have Persian words. An empty field therefore asks
        // for no translation, and an entry that translates one is reported as naming no text.
        var stepTexts = new HashSet<string>(StringComparer.Ordinal);
        var stepIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var step in steps)
        {
            stepIds.Add(step.id);
            AddStepText(stepTexts, step, StepTexts.Mission, step.missionText);
            AddStepText(stepTexts, step, StepTexts.DayCard, step.dayCard);
            AddStepText(stepTexts, step, StepTexts.PurchaseItem, step.purchase?.item);
            AddStepText(stepTexts, step, StepTexts.PurchaseMission, step.purchase?.missionText);
        }

        var covered = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var translation in translations)
        {
            // The set belongs to the language, not to one translation, so several files of the
            // same language add up to one coverage.
            var ids = covered.TryGetValue(translation.language, out var set) ? set : covered[translation.language] = new(StringComparer.Ordinal);
            for (var i = 0; i < translation.texts.Count; i++)
            {
                var entry = translation.texts[i];
                // Skipped without an error here, since Translation.Validate already reports an
                // entry with no id.
                if (entry is null || entry.id.Length == 0)
                {
                    continue;
                }
                // Noted before the entry is judged, so a line whose words are too long or hold a
                // command is not reported as untranslated as well.
                ids.Add(entry.id);
                // A known line id has its words checked. An unknown id is an error only when its
                // prefix belongs to a dialogue or a step: with a line "intro.1" in the content,
                // "intro.9" is reported, while "menu.play" passes if nothing there has the prefix
                // "menu", as it may be an interface text.
                if (lines.TryGetValue(entry.id, out var said))
                {
                    CheckLine(errors, translation, i, entry, said.Dialogue, said.Line);
                }
                else if (!stepTexts.Contains(entry.id) && (dialogueOfPrefix.ContainsKey(PrefixOf(entry.id)) || stepIds.Contains(PrefixOf(entry.id))))
                {
                    errors.Error(translation, $"texts[{i}].id", $"translation \"{translation.id}\": \"{entry.id}\" names no text: no line or step text has that id");
                }
            }
        }
        foreach (var (language, ids) in covered)
        {
            CheckWholeDialogues(errors, translations, language, ids, dialogues);
        }
        foreach (var language in everyDialogueIn)
        {
            // A required language with no translation loaded gets an empty set, so its absence is
            // reported dialogue by dialogue and step by step.
            var ids = covered.TryGetValue(language, out var set) ? set : [];
            foreach (var dialogue in dialogues)
            {
                // Only a dialogue with no translated line at all is reported here; one translated
                // in part is left to CheckWholeDialogues, so the two never report the same gap.
                if (dialogue.lines.Count > 0 && dialogue.lines.TrueForAll(line => line is null || !ids.Contains(line.id)))
                {
                    errors.Error(dialogue, "lines", $"dialogue \"{dialogue.id}\" has no \"{language}\" translation: every line needs its words in content/lang/{language}/dialogues/");
                }
            }
            foreach (var step in steps)
            {
                foreach (var field in (string[])[StepTexts.Mission, StepTexts.DayCard, StepTexts.PurchaseItem, StepTexts.PurchaseMission])
                {
                    var id = StepTexts.IdOf(step, field);
                    if (stepTexts.Contains(id) && !ids.Contains(id))
                    {
                        errors.Error(step, field, $"step {step.stepID}'s text has no \"{language}\" translation: give \"{id}\" its words in content/lang/{language}/story.json");
                    }
                }
            }
        }
        if (interfaceInEnglish)
        {
            CheckInterface(errors);
        }
    }

    /// <summary>What stands before a text id's first dot: the dialogue's file or the step it belongs to.</summary>
    private static string PrefixOf(string id)
    {
        // "intro.3.b" gives "intro"; an id without a dot is its own prefix.
        var dot = id.IndexOf('.');
        return dot < 0 ? id : id[..dot];
    }

    private static void AddStepText(HashSet<string> texts, ProgressStepData step, string field, string? persian)
    {
        // The text is null when a step has no purchase, and then nothing is added.
        if (!string.IsNullOrEmpty(persian))
        {
            texts.Add(StepTexts.IdOf(step, field));
        }
    }

    /// <summary>
    /// Looks for a command first and goes on to the fit either way, so one entry can bring both
    /// errors. The fit needs a text measure from the sink as well as the panel.
    /// </summary>
    private void CheckLine(ContentErrorSink errors, Translation translation, int index, TranslatedText entry, NewDialogueData dialogue, NewDialogueLine line)
    {
        var command = CommandIn(entry.text, line);
        if (command is not null)
        {
            errors.Error(translation, $"texts[{index}].text",
                $"translation \"{translation.id}\": \"{entry.id}\" holds the command \"{command}\": commands stay on the line in {dialogue.id}, the translation is its words alone");
        }
        var measure = errors.TextMeasure;
        if (measure is null || !panel.Exists())
        {
            return;
        }
        // Each size is judged by itself, so a long line can be reported once per size. The index
        // is also cast to TextSize for the message, so the panel's list has to follow that enum's
        // order.
        for (var size = 0; size < panel.sizes.Count; size++)
        {
            var needs = panel.LinesFor(entry.text, panel.sizes[size].fontSize, measure, null);
            if (needs > panel.sizes[size].maxLines)
            {
                errors.Error(translation, $"texts[{index}].text",
                    $"translation \"{translation.id}\": \"{entry.id}\" needs {needs} lines of the dialogue panel, which shows {panel.sizes[size].maxLines} at the {(TextSize)size} text size: say it shorter");
            }
        }
    }

    /// <summary>A command of the table, or one of the line's own keys, standing in the words.</summary>
    private static string? CommandIn(string text, NewDialogueLine line)
    {
        // Rows that are words must stand alone in the text, while the others count wherever their
        // characters appear. The comparison is ordinal, so case matters, and only the first match
        // is returned.
        foreach (var row in DialogueCommandTable.Rows)
        {
            if (row.IsWord ? HasWord(text, row.Key) : text.Contains(row.Key, StringComparison.Ordinal))
            {
                return row.Key;
            }
        }
        if (!string.IsNullOrEmpty(line.eventKey) && HasWord(text, line.eventKey))
        {
            return line.eventKey;
        }
        foreach (var act in line.acts)
        {
            if (!string.IsNullOrEmpty(act) && HasWord(text, act))
            {
                return act;
            }
        }
        return null;
    }

    /// <summary>
    /// Finds the word only where no letter, digit or underscore touches it. For "go" in "cargo go",
    /// the match at 3 fails because "r" stands before it, and the search resumes at 4 and succeeds
    /// at 6. The word must not be empty, since IndexOf finds an empty string at any position;
    /// callers skip empty keys of the line.
    /// </summary>
    private static bool HasWord(string text, string word)
    {
        for (var at = text.IndexOf(word, StringComparison.Ordinal); at >= 0; at = text.IndexOf(word, at + 1, StringComparison.Ordinal))
        {
            var before = at == 0 || !char.IsLetterOrDigit(text[at - 1]) && text[at - 1] != '_';
            var end = at + word.Length;
            var after = end == text.Length || !char.IsLetterOrDigit(text[end]) && text[end] != '_';
            if (before && after)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A translation that has a line of a dialogue has all of them, in their order.</summary>
    private static void CheckWholeDialogues(ContentErrorSink errors, List<Translation> translations, string language, HashSet<string> ids, List<NewDialogueData> dialogues)
    {
        foreach (var dialogue in dialogues)
        {
            // One translated line is enough to demand the rest; a dialogue with none is passed
            // over, as a language may be translated bit by bit unless everyDialogueIn names it.
            var some = dialogue.lines.Exists(line => line is not null && ids.Contains(line.id));
            if (!some)
            {
                continue;
            }
            // Find cannot come back empty: an id in the set was put there by a translation of this
            // language. When several hold lines of the dialogue, the first by id carries the
            // error.
            var translation = translations.Find(t => t.language == language && t.texts.Exists(e => e is not null && dialogue.lines.Exists(l => l is not null && l.id == e.id)))!;
            foreach (var line in dialogue.lines)
            {
                if (line is not null && !ids.Contains(line.id))
                {
                    errors.Error(translation, "texts", $"translation \"{translation.id}\" leaves out \"{line.id}\" of dialogue \"{dialogue.id}\": every line of a dialogue it translates needs its words");
                }
            }
        }
    }

    /// <summary>The interface's texts that do not stand in a scene's labels have their English.</summary>
    private void CheckInterface(ContentErrorSink errors)
    {
        foreach (var text in InterfaceTexts.All)
        {
            Require(errors, text.Id, $"the code's text \"{text.Persian}\"");
        }
        var names = new List<DialogueSpeakerNames>();
        Host.Content.All(names);
        foreach (var table in names)
        {
            foreach (var entry in table.names)
            {
                Require(errors, DialogueSpeakerNames.TextIdOf(entry.speaker, known: false), $"the name of {entry.speaker}");
                // The second name is optional, so its English is asked for only when the Persian
                // is filled in.
                if (entry.knownName.Length > 0)
                {
                    Require(errors, DialogueSpeakerNames.TextIdOf(entry.speaker, known: true), $"the name Amir knows {entry.speaker} by");
                }
            }
        }
        var doors = new List<DoorLines>();
        Host.Content.All(doors);
        foreach (var door in doors)
        {
            for (var i = 0; i < door.lines.Count; i++)
            {
                // Lines and tips are each asked for by their place in their own list, with the tip
                // flag telling the two apart.
                Require(errors, door.TextIdOf(tip: false, i), $"a line at the door \"{door.id}\"");
            }
            for (var i = 0; i < door.tipLines.Count; i++)
            {
                Require(errors, door.TextIdOf(tip: true, i), $"a tip's line at the door \"{door.id}\"");
            }
        }
        var categories = new List<RewardCategory>();
        Host.Content.All(categories);
        foreach (var category in categories)
        {
            Require(errors, RewardCategory.TextIdOf(category), $"the gift \"{category.id}\"");
        }
    }

    /// <summary>
    /// Accepts the id from any loaded English translation, whichever file it stands in, although
    /// the message points to ui.json. An entry with blank words passes here, and
    /// Translation.Validate reports it.
    /// </summary>
    private void Require(ContentErrorSink errors, string id, string what)
    {
        if (GameLanguage.English(Host, id) is null)
        {
            errors.Error(nameof(panel), $"{what} has no English: give \"{id}\" its words in content/lang/en/ui.json");
        }
    }
}
