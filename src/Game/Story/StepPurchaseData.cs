using Game.Dialogue;

namespace Game.Story;

/// <summary>The coins a step asks for after its start dialogue, and what plays once they are paid.</summary>
public sealed class StepPurchaseData
{
    public bool hasPurchase;
    public int cost;

    /// <summary>What the coins buy, as the panel names it.</summary>
    public string item = "";
    public NewDialogueData? afterPurchaseDialogue;

    /// <summary>The mission once the step's dialogue has asked for the coins, until they are paid; empty keeps the step's own.</summary>
    public string missionText = "";
}
