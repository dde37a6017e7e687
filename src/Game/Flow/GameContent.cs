using System.Reflection;
using Platform.Content;

namespace Game.Flow;

/// <summary>Where the classes that the content names are found, for playing and for the content check alike.</summary>
public static class GameContent
{
    /// <summary>The game's (the showcase's parts too); the engine's are always searched.</summary>
    public static readonly Assembly[] Assemblies = [typeof(GameContent).Assembly];

    public static ContentLoader Loader(string folder) => new(folder, Assemblies);
}
