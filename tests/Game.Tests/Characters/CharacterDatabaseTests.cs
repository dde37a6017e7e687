/*
 * Pins down how CharacterDatabase finds characters by characterID: through a map made once from
 * its list, where null slots are passed over and letter case counts.
 */
using Game.Characters;

namespace Game.Tests.Characters;

public class CharacterDatabaseTests
{
    private static GameplayCharacterData Character(string id) => new() { id = "char_" + id, characterID = id };

    [Fact]
    public void LookupsSkipEmptySlotsAndTheLaterOfTwoEqualIdsWins()
    {
        var first = Character("Abbas");
        var second = Character("Abbas");
        var maryam = Character("Maryam");
        var database = new CharacterDatabase { characters = [first, null, maryam, second] };

        Assert.Same(second, database.Get("Abbas"));
        Assert.Same(maryam, database.Get("Maryam"));
        Assert.Null(database.Get("abbas"));
        Assert.Null(database.Get(""));
    }

    [Fact]
    public void TheMapIsBuiltOnTheFirstLookupAndLaterListChangesAreNotSeen()
    {
        var database = new CharacterDatabase { characters = [Character("Hamed")] };
        Assert.Null(database.map);

        // This miss is what builds the map, so it must come before the Add. The later Build call
        // leaves the existing map as it is, and Nahid stays unknown.
        Assert.Null(database.Get("Nahid"));
        database.characters.Add(Character("Nahid"));
        database.Build();

        Assert.Null(database.Get("Nahid"));
        Assert.NotNull(database.Get("Hamed"));
    }
}
