namespace Platform.Storage;

/// <summary>A key of a store, whatever it holds: what the table of keys and its checks read.</summary>
public interface ISaveKey
{
    /// <summary>The key in the file; players' saved files use it, so it is never renamed.</summary>
    string Name { get; }

    SaveFile File { get; }

    /// <summary>"int", "float" or "string".</summary>
    string Type { get; }

    /// <summary>What a read gives while the key is absent, as the file would hold it.</summary>
    string DefaultText { get; }

    /// <summary>The class that writes the key.</summary>
    string Owner { get; }

    /// <summary>What the value means, in a few words.</summary>
    string Holds { get; }
}
