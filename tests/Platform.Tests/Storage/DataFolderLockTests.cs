/*
 * Checks that a data folder serves one holder at a time, that odd things in the lock file's place
 * are replaced, and that an unwritable folder still lets the game start. Each test works in its
 * own temporary folder.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-lock-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void WhileOneGameHoldsTheFolderASecondIsToldItIsInUseAndTakesItOnceItIsLetGo()
    {
        // The block's end disposes the first lock, which is what lets the take after it succeed.
        using (var first = DataFolderLock.TryTake(_folder, out _))
        {
            Assert.NotNull(first);

            Assert.Null(DataFolderLock.TryTake(_folder, out var problem));
            Assert.Equal($"The data folder {_folder} is in use by another game; close that one first, or start this one with another --data-dir.", problem);
        }

        using var second = DataFolderLock.TryTake(_folder, out _);
        Assert.NotNull(second);
    }

    [Theory]
    [InlineData("named pipe")]
    [InlineData("/dev/zero")]
    [InlineData("huge file")]
    public async Task ALockFileThatIsNoFileIsMadeAgainWithoutWaiting(string what)
    {
        SpecialFiles.Make(what, Path.Combine(_folder, DataFolderLock.FileName), 1L << 32);

        // Opening a pipe can block its thread, so the take runs on another one and a hang becomes
        // a timeout.
        using var taken = await Task.Run(() => DataFolderLock.TryTake(_folder, out _)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.NotNull(taken);
        Assert.True(new FileInfo(Path.Combine(_folder, DataFolderLock.FileName)).Length < 100);
    }

    [UnwritableFolderFact]
    public void AFolderTheLockCannotBeMadeInIsNotRefused()
    {
        using (new UnwritableFolder(_folder))
        {
            using var taken = DataFolderLock.TryTake(_folder, out _);
            Assert.NotNull(taken);
        }
        // The lock was granted without leaving any file behind.
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }
}
