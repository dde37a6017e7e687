namespace Platform.Tests.Storage;

/// <summary>A test that needs a folder it cannot write into: skipped, saying why, on a machine that cannot make one.</summary>
public sealed class UnwritableFolderFactAttribute : FactAttribute
{
    public UnwritableFolderFactAttribute()
    {
        if (!UnwritableFolder.Possible)
        {
            Skip = "this machine cannot make a folder unwritable for this user (root on a file system without the immutable attribute)";
        }
    }
}
