using Platform.Content;

namespace Game.Characters;

/// <summary>Every character of the story, found by id.</summary>
public sealed class CharacterDatabase : DataAsset
{
    public List<GameplayCharacterData?> characters = [];

    /// <summary>Built on the first lookup and kept for the run; later edits of the list are not seen.</summary>
    public Dictionary<string, GameplayCharacterData>? map;

    public void Build()
    {
        if (map is not null)
        {
            return;
        }
        map = new Dictionary<string, GameplayCharacterData>(StringComparer.Ordinal);
        foreach (var character in characters)
        {
            if (character is null)
            {
                continue;
            }
            // A later record with the same id replaces the earlier one.
            map[character.characterID] = character;
        }
    }

    public GameplayCharacterData? Get(string id)
    {
        Build();
        return map!.TryGetValue(id, out var character) ? character : null;
    }
}
