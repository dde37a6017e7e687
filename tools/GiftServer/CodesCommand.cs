/*
 * Runs one "codes" command against a gift store and returns the process's exit code. Run first
 * reads the arguments in a single pass, then finds the database, opens and migrates the store, and
 * only then acts on the command word in args[0]. Mistakes in the arguments go through Mistake,
 * which prints the usage text, while refusals by the store get a line of their own. Import and
 * Describe do the longer work of two commands, and CodeTransfer reads and writes the export file.
 */
using System.Globalization;

namespace GiftServer;

/// <summary>
/// "codes add | list | disable": the operator's way to manage the codes of a database.
/// Exit codes: 0 done, 1 refused (no such code, a code that exists), 2 a mistake in the command.
/// </summary>
public static class CodesCommand
{
    /// <summary>
    /// Printed after each mistake. It is plain text that nothing ties to the parsing in Run, so a
    /// new option or command has to be added in both places.
    /// </summary>
    public const string Usage =
        """
        Usage:
          GiftServer codes add CODE --gift CATEGORY:ITEM [--reason LINE]... [--gift ...] [--max N] [--per-player N]
          GiftServer codes list
          GiftServer codes disable CODE
          GiftServer codes export [FILE]
          GiftServer codes import FILE
        each with [--db PATH | --db CONNECTION | --db-file FILE] [--no-demo-codes], as for the server.

        CODE is what the player types: "*" first, then digits, "*" and "#" (20 characters at most).
        Each --gift adds a gift (category -1 coins with ITEM the amount, 702 the apprentice, 703 the
        VIP apprentice); each --reason adds a line to the reason of the gift before it. --max limits
        the redemptions of the code, --per-player those of one player (one client address).
        export writes every code with its state and redemptions as JSON (to FILE, else to the output);
        import adds those of such a file that the store does not hold yet: it moves codes between stores.
        """;

    public static int Run(IReadOnlyList<string> args, string defaultDatabase, TextWriter output, TextWriter errors)
    {
        if (args.Count == 0)
        {
            return Mistake(errors, "codes needs add, list, disable, export or import");
        }
        string? database = null;
        string? databaseFile = null;
        bool seedDemoCodes = true;
        string? code = null;
        int? max = null;
        int? perPlayer = null;
        var gifts = new List<(int Category, int Item, List<string> Reason)>();
        // Starts at 1 because args[0] is the command word, left for the switch below. Options are
        // read alike for each command, so one that a command has no use for, such as --max with
        // list, is accepted and ignored.
        for (int i = 1; i < args.Count; i++)
        {
            string arg = args[i];
            // The only option without a value, so it must be handled before the check that a value
            // follows.
            if (arg == "--no-demo-codes")
            {
                seedDemoCodes = false;
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (code is not null)
                {
                    return Mistake(errors, $"one code at a time, not also \"{arg}\"");
                }
                // Holds the one argument that is not an option: the code for add and disable, but
                // the file path for export and import.
                code = arg;
                continue;
            }
            if (i + 1 >= args.Count)
            {
                return Mistake(errors, $"{arg} needs a value");
            }
            // Steps over the value so that the loop does not read it as an argument. The value is
            // taken as it stands, even when it begins with "--".
            string value = args[++i];
            switch (arg)
            {
                case "--db":
                    database = value;
                    break;
                case "--db-file":
                    databaseFile = value;
                    break;
                case "--gift":
                    // "-1:500" gives category -1 and item 500; "702" and "702:1:2" are refused
                    // because they do not split into exactly two parts.
                    string[] parts = value.Split(':');
                    if (parts.Length != 2 || !TryParseInt(parts[0], out int category) || !TryParseInt(parts[1], out int item))
                    {
                        return Mistake(errors, $"--gift needs CATEGORY:ITEM (two whole numbers), not \"{value}\"");
                    }
                    gifts.Add((category, item, []));
                    break;
                case "--reason":
                    if (gifts.Count == 0)
                    {
                        return Mistake(errors, "--reason belongs to a --gift before it");
                    }
                    // The indexer hands back a copy of the tuple, but the copy refers to the same
                    // Reason list, so the line does reach the stored gift.
                    gifts[^1].Reason.Add(value);
                    break;
                case "--max" or "--per-player":
                    if (!TryParseInt(value, out int limit) || limit < 1)
                    {
                        return Mistake(errors, $"{arg} needs a whole number of at least 1, not \"{value}\"");
                    }
                    if (arg == "--max")
                    {
                        max = limit;
                    }
                    else
                    {
                        perPlayer = limit;
                    }
                    break;
                default:
                    return Mistake(errors, $"unknown option {arg}");
            }
        }
        string? resolved = Secrets.Database(database, databaseFile, defaultDatabase, out string problem);
        if (resolved is null)
        {
            return Mistake(errors, problem);
        }
        using IGiftStore store = GiftStores.Open(resolved);
        // Comes before each command, list and export included, so that they find the tables in
        // place; --no-demo-codes is passed on here.
        store.Migrate(seedDemoCodes);
        switch (args[0])
        {
            case "add":
                if (code is null || gifts.Count == 0)
                {
                    return Mistake(errors, "add needs a code and at least one --gift");
                }
                // Reason lines are joined by newlines into one string; a gift without --reason
                // gets an empty one, which Describe relies on to leave the quotes out.
                var newCode = new NewCode(code, gifts.ConvertAll(g => new Gift(g.Category, g.Item, string.Join('\n', g.Reason))), max, perPlayer);
                try
                {
                    // Two ways to fail, with different exit codes: false means the code exists
                    // already and gives 1, while an ArgumentException means the store rejects the
                    // code as given and gives 2 with the usage.
                    if (!store.AddCode(newCode))
                    {
                        errors.WriteLine($"{code} is already stored; nothing was changed.");
                        return 1;
                    }
                }
                catch (ArgumentException e)
                {
                    return Mistake(errors, e.Message);
                }
                output.WriteLine($"Added {code} with {gifts.Count} gift(s).");
                return 0;
            case "disable":
                if (code is null)
                {
                    return Mistake(errors, "disable needs a code");
                }
                if (!store.DisableCode(code))
                {
                    errors.WriteLine($"No code {code} is stored.");
                    return 1;
                }
                output.WriteLine($"Disabled {code}.");
                return 0;
            case "list":
                foreach (CodeSummary summary in store.ListCodes())
                {
                    output.WriteLine(Describe(summary));
                }
                return 0;
            case "export":
                if (code is null)
                {
                    CodeTransfer.Write(store.Export(), output);
                }
                else
                {
                    // Replaces a file that is already there. The writer is disposed at the end of
                    // this block, which flushes the JSON to disk before Run returns.
                    using var file = new StreamWriter(code);
                    CodeTransfer.Write(store.Export(), file);
                }
                return 0;
            case "import":
                if (code is null)
                {
                    return Mistake(errors, "import needs the file that export wrote");
                }
                return Import(store, code, output, errors);
            default:
                return Mistake(errors, $"unknown command codes {args[0]}");
        }
    }

    /// <summary>
    /// Reads and parses the whole file before touching the store, so a file that cannot be read or
    /// parsed adds nothing. After that each code stands alone: one that is already stored or
    /// rejected is reported and the rest still go in.
    /// </summary>
    private static int Import(IGiftStore store, string path, TextWriter output, TextWriter errors)
    {
        IReadOnlyList<StoredCode> codes;
        try
        {
            using var file = new StreamReader(path);
            codes = CodeTransfer.Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            errors.WriteLine($"{path} cannot be imported: {e.Message}");
            return 1;
        }
        int added = 0;
        foreach (StoredCode code in codes)
        {
            try
            {
                if (store.Import(code))
                {
                    added++;
                }
                else
                {
                    errors.WriteLine($"{code.Code.Code} is already stored; left as it is.");
                }
            }
            catch (ArgumentException e)
            {
                errors.WriteLine($"{code.Code.Code} was not imported: {e.Message}");
            }
        }
        output.WriteLine($"Imported {added} of {codes.Count} code(s).");
        // Success means that each code in the file was added: 3 of 5 gives 1, and so does
        // importing the same file a second time, while an empty list gives 0.
        return added == codes.Count ? 0 : 1;
    }

    /// <summary>
    /// Makes one line of tab-separated fields, with the limits shown only where set: 3 redemptions
    /// of at most 10 read "redeemed 3/10", and without a maximum just "redeemed 3".
    /// </summary>
    private static string Describe(CodeSummary code)
    {
        string used = code.MaxRedemptions is int max ? $"{code.Redemptions}/{max}" : code.Redemptions.ToString(CultureInfo.InvariantCulture);
        string perPlayer = code.MaxPerPlayer is int each ? $", {each} per player" : "";
        string state = code.Disabled ? "disabled" : "active";
        var gifts = new List<string>();
        foreach (Gift gift in code.Gifts)
        {
            // Newlines in a reason become " / ", so that a code stays on a single line of the
            // listing.
            gifts.Add(gift.Reason.Length == 0 ? $"{gift.Category}:{gift.Item}" : $"{gift.Category}:{gift.Item} \"{gift.Reason.Replace("\n", " / ", StringComparison.Ordinal)}\"");
        }
        return $"{code.Code}\t{state}\tredeemed {used}{perPlayer}\t{string.Join("; ", gifts)}";
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, so the category -1 works, but no spaces or
    /// thousands separators; the invariant culture keeps the result the same on machines with other
    /// regional settings.
    /// </summary>
    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    private static int Mistake(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        errors.WriteLine();
        errors.WriteLine(Usage);
        return 2;
    }
}
