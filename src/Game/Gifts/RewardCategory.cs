using Platform.Content;
using Platform.Drawing;

namespace Game.Gifts;

/// <summary>How gifts of one category are shown: a picture and a name with "{0}" for the item number.</summary>
public sealed class RewardCategory : DataAsset
{
    public int categoryIndex;
    public Art? icon;
    public string textFormat = "";
}
