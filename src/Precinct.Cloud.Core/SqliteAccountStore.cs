using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Precinct.Cloud.Core;

/// <summary>
/// The default store: one SQLite file in WAL mode with <c>synchronous=FULL</c>, so a write that was
/// answered survives a crash. Writes take their turn in this process, one at a time, each in a
/// <c>BEGIN IMMEDIATE</c> transaction; queueing here instead of in SQLite's busy wait keeps the slow
/// tail short. Reads run beside the writer.
/// </summary>
public sealed class SqliteAccountStore : SqlAccountStore
{
    readonly string connectionString;
    readonly SemaphoreSlim writer = new(1, 1);

    SqliteAccountStore(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public static async Task<SqliteAccountStore> OpenAsync(string path, CancellationToken ct = default)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var store = new SqliteAccountStore(path);
        try
        {
            await using (var connection = await store.OpenAsync(ct))
                await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL", ct);
            await store.CreateSchemaAsync(ct);
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    protected override IEnumerable<string> SchemaStatements =>
    [
        "CREATE TABLE IF NOT EXISTS accounts (id TEXT PRIMARY KEY, title_id TEXT NOT NULL, created_at INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS identities (title_id TEXT NOT NULL, kind TEXT NOT NULL, subject TEXT NOT NULL, " +
            "account_id TEXT NOT NULL, linked_at INTEGER NOT NULL, PRIMARY KEY (title_id, kind, subject))",
        "CREATE INDEX IF NOT EXISTS identities_account ON identities (account_id)",
        "CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, account_id TEXT NOT NULL, expires_at INTEGER NOT NULL)",
        "CREATE INDEX IF NOT EXISTS sessions_account ON sessions (account_id)",
        "CREATE TABLE IF NOT EXISTS player_data (account_id TEXT NOT NULL, \"key\" TEXT NOT NULL, value TEXT NOT NULL, " +
            "updated_at INTEGER NOT NULL, PRIMARY KEY (account_id, \"key\"))",
        "CREATE TABLE IF NOT EXISTS data_versions (account_id TEXT PRIMARY KEY, version INTEGER NOT NULL, " +
            "window_start INTEGER NOT NULL, window_writes INTEGER NOT NULL)",
    ];

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(ct);
            await ExecuteAsync(connection, null, "PRAGMA synchronous=FULL", ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        await writer.WaitAsync(ct);
        try
        {
            await using var connection = (SqliteConnection)await OpenAsync(ct);
            // deferred: false is BEGIN IMMEDIATE: the write lock is taken before anything is read.
            await using var tx = connection.BeginTransaction(deferred: false);
            // The transaction is not cancelled half way: once begun, its outcome is decided here.
            return await work(connection, tx);
        }
        finally
        {
            writer.Release();
        }
    }

    public override void Dispose()
    {
        // Pooled connections would keep the file open after the store is gone.
        using (var connection = new SqliteConnection(connectionString))
            SqliteConnection.ClearPool(connection);
        writer.Dispose();
    }
}
