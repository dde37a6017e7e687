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
}
