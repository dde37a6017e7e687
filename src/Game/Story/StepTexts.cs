using Game.Languages;
using Platform.Hosting;

namespace Game.Story;

/// <summary>A step's texts in the language shown: each one's English is "step id.field" ("step-20.purchase.item").</summary>
public static class StepTexts
{
    public const string Mission = "missionText";
    public const string DayCard = "dayCard";
    public const string PurchaseItem = "purchase.item";
    public const string PurchaseMission = "purchase.missionText";

    /// <summary>The step's text of that field, given in Persian: its English when English is shown and the step's translation has it.</summary>
    public static string Of(GameHost host, ProgressStepData? step, string field, string persian)
    {
        if (step is null || persian.Length == 0 || !GameLanguage.IsEnglish(host))
        {
            return persian;
        }
        return GameLanguage.English(host, IdOf(step, field)) ?? persian;
    }

    public static string IdOf(ProgressStepData step, string field) => step.id + "." + field;
}
