using Game.Saves;
using Platform.Storage;

namespace Game.Economy;

/// <summary>The shop's items the player has bought, saved by their ids joined with ",".</summary>
public static class ShopItems
{
    /// <summary>Carries Amir faster on his delivery rounds.</summary>
    public const string Bicycle = "bicycle";

    /// <summary>Holds a bigger load of parcels.</summary>
    public const string Bag = "bag";

    public static bool Owns(SettingsStore store, string item)
    {
        var bought = store.Get(SaveKeys.ShopItems);
        foreach (var id in bought.Split(','))
        {
            if (id == item)
            {
                return true;
            }
        }
        return false;
    }

    public static void Add(SettingsStore store, string item)
    {
        if (Owns(store, item))
        {
            return;
        }
        var bought = store.Get(SaveKeys.ShopItems);
        store.Set(SaveKeys.ShopItems, bought.Length == 0 ? item : bought + "," + item);
        store.Save();
    }
}
