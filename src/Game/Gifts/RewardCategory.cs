using Platform.Content;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Gifts;

/// <summary>How gifts of one category are shown: a picture and a name with "{0}" for the item number.</summary>
public sealed class RewardCategory : DataAsset
{
    /// <summary>The category of coins: its item number is the amount.</summary>
    public const int Coins = -1;

    public int categoryIndex;
    public Art? icon;
    public string textFormat = "";

    /// <summary>The id of its text's English.</summary>
    public static string TextIdOf(RewardCategory category) => category.id + ".textFormat";

    /// <summary>How the phone shows this category, the first of its list that has it; none when it has none.</summary>
    public static RewardCategory? Find(int categoryIndex)
    {
        var fetch = FetchGifts.Instance;
        if (!fetch.Exists())
        {
            return null;
        }
        foreach (var category in fetch.categories)
        {
            if (category is not null && category.categoryIndex == categoryIndex)
            {
                return category;
            }
        }
        return null;
    }
}
