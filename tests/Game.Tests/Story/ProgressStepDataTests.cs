/*
 * Checks how a step finds a cast entry by event id: the match is exact, including case, and the
 * first of several equal entries wins. A new step must offer empty lists.
 */
using Game.Characters;
using Game.Story;

namespace Game.Tests.Story;

public class ProgressStepDataTests
{
    /// <summary>
    /// Two ids repeat on purpose, one of them the empty id; the distinct spawn points show which
    /// entry was returned.
    /// </summary>
    private static readonly ProgressStepData Cast = new()
    {
        spawnCharacters =
        [
            new CharacterSpawnData { spawnPointID = "first-empty" },
            new CharacterSpawnData { characterEventID = "Abbas", spawnPointID = "first-abbas" },
            new CharacterSpawnData { characterEventID = "Abbas", spawnPointID = "second-abbas" },
            new CharacterSpawnData { spawnPointID = "second-empty" },
            new CharacterSpawnData { characterEventID = "Maryam", spawnPointID = "maryam" },
        ],
    };

    [Theory]
    [InlineData("Abbas", "first-abbas")]
    [InlineData("", "first-empty")]
    [InlineData("Maryam", "maryam")]
    [InlineData("maryam", null)]
    [InlineData("Hamed", null)]
    public void GetCharacterGivesTheFirstEntryWithExactlyThatEventId(string eventID, string? expectedPoint)
    {
        Assert.Equal(expectedPoint, Cast.GetCharacter(eventID)?.spawnPointID);
    }

    [Fact]
    public void ANewStepHasEmptyListsAndNoCastToFind()
    {
        var step = new ProgressStepData();

        // The empty id matches only entries that exist without an id, so an empty cast gives null.
        Assert.Null(step.GetCharacter(""));
        Assert.Empty(step.startEvents);
        Assert.Empty(step.interactionEvents);
        Assert.Empty(step.afterPurchaseEvents);
    }
}
