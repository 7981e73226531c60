using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Services;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

/// <summary>One game per data folder: the second copy finds the folder taken, says so and opens nothing.</summary>
public sealed class DataFolderSharingTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunfray-sharing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_folder_is_taken_by_the_first_engine_until_it_ends()
    {
        using (var first = new Harness(dataDirectory: _dir))
        {
            Assert.Equal(DataFolderClaim.Taken, first.Engine.ClaimDataFolder());
            Assert.Equal(DataFolderClaim.Taken, first.Engine.ClaimDataFolder());
            using var second = new Harness(dataDirectory: _dir);
            Assert.Equal(DataFolderClaim.HeldByAnother, second.Engine.ClaimDataFolder());
        }
        using var later = new Harness(dataDirectory: _dir);
        Assert.Equal(DataFolderClaim.Taken, later.Engine.ClaimDataFolder());
    }
}
