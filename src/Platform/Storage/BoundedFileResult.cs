namespace Platform.Storage;

/// <summary>What <see cref="BoundedFile.TryRead"/> found at a path.</summary>
public enum BoundedFileResult
{
    /// <summary>A regular file within the size limit; its bytes were read.</summary>
    Read,

    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A folder stands where the file should be.</summary>
    Folder,

    /// <summary>A device, a pipe, a file over the limit, or one that cannot be read; not read.</summary>
    Refused,
}
