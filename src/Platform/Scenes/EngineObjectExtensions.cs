namespace Platform.Scenes;

public static class EngineObjectExtensions
{
    /// <summary>The one presence test: a null reference and a destroyed object both answer false.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this IEngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
