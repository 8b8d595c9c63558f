/*
 * Opens a SQLite store at a path whose folders do not exist, then reads the journal mode back
 * through a connection of its own.
 */
using Microsoft.Data.Sqlite;
using Precinct.Cloud.Core;
using Precinct.Cloud.Tests.support;

namespace Precinct.Cloud.Tests.service;

public class SqliteStoreTests
{
    [Fact]
    public async Task The_file_is_in_write_ahead_mode_and_a_missing_folder_is_made()
    {
        var folder = Path.Combine(Path.GetTempPath(), "precinct-cloud-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "deeper", "cloud.db");
        try
        {
            // Using the store and disposing it first leaves a finished file to inspect.
            using (var store = await SqliteAccountStore.OpenAsync(path))
                await store.FindOrCreateAccountAsync("precinct", IdentityKind.Device, "device", 0, CancellationToken.None);

            // Without pooling, disposing the connection really closes the file, so the folder can
            // be deleted afterwards.
            await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            await connection.OpenAsync();
            await using var command = new SqliteCommand("PRAGMA journal_mode", connection);
            Assert.Equal("wal", await command.ExecuteScalarAsync() as string);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
