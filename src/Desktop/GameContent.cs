using System.Reflection;
using Game.Text;
using Platform.Content;

namespace Desktop;

/// <summary>Where the classes that the content names are found, for playing and for the content check alike.</summary>
public static class GameContent
{
    /// <summary>The game's and this executable's own (the showcase's parts); the engine's are always searched.</summary>
    public static readonly Assembly[] Assemblies = [typeof(GameTextShaper).Assembly, typeof(GameContent).Assembly];

    public static ContentLoader Loader(string folder) => new(folder, Assemblies);
}
