using System.Globalization;

namespace Platform.Tests.Faults;

/// <summary>
/// How many rounds each fault campaign runs: a short sample in a plain test run, and as many as
/// <c>AMIR_FAULT_RUNS</c> says when it is set (.ci/run sets a shorter count than the 1,000 behind the
/// README's figures). Every campaign is a loop bounded by this count; none runs until a clock says stop.
/// </summary>
public static class FaultCampaign
{
    public const string Variable = "AMIR_FAULT_RUNS";

    /// <summary>Every fault test carries this trait, so <c>--filter Category=Faults</c> runs them all.</summary>
    public const string Trait = "Category";

    public const string Category = "Faults";

    /// <summary>The rounds to run: the variable's count when it holds a positive number, else the sample.</summary>
    public static int Rounds(int sample)
    {
        string? text = Environment.GetEnvironmentVariable(Variable);
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int rounds) && rounds > 0 ? rounds : sample;
    }
}
