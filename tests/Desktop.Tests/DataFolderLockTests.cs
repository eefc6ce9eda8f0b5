/*
 * Checks that DataFolderLock gives a folder to one holder at a time, with a refused attempt
 * returning null instead of throwing.
 */
using Xunit;

namespace Skyhaul.Desktop.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-lock-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_folder_is_held_by_one_copy_at_a_time_and_free_again_once_it_lets_go()
    {
        DataFolderLock? first = DataFolderLock.TryTake(_folder);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(_folder));

        // The folder must stay in place; only the release makes the next TryTake succeed.
        first.Dispose();
        using DataFolderLock? again = DataFolderLock.TryTake(_folder);
        Assert.NotNull(again);
    }
}
