namespace Platform.Scenes;

public enum LoadMode
{
    /// <summary>Replaces every loaded scene; objects kept alive survive.</summary>
    Single,

    /// <summary>Loads on top of the scenes already there.</summary>
    Additive,
}
