using System.Data;
using System.Data.Common;
using Npgsql;

namespace Precinct.Cloud.Core;

/// <summary>
/// The store for scale: several service processes can share one PostgreSQL database, since
/// sessions and write counters live in it too. The compare-and-set is the conditional
/// <c>UPDATE … SET version = version + 1 WHERE account_id = @a AND version = @expected</c>, in the
/// transaction that writes the value; a racing writer waits on the row and then finds the
/// version moved.
/// </summary>
public sealed class PostgresAccountStore : SqlAccountStore
{
    readonly NpgsqlDataSource dataSource;

    PostgresAccountStore(string connectionString)
    {
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    public static async Task<PostgresAccountStore> OpenAsync(string connectionString, CancellationToken ct = default)
    {
        var store = new PostgresAccountStore(connectionString);
        try
        {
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
        "CREATE TABLE IF NOT EXISTS accounts (id TEXT PRIMARY KEY, title_id TEXT NOT NULL, created_at BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS identities (title_id TEXT NOT NULL, kind TEXT NOT NULL, subject TEXT NOT NULL, " +
            "account_id TEXT NOT NULL, linked_at BIGINT NOT NULL, PRIMARY KEY (title_id, kind, subject))",
        "CREATE INDEX IF NOT EXISTS identities_account ON identities (account_id)",
        "CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, account_id TEXT NOT NULL, expires_at BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS sessions_account ON sessions (account_id)",
        "CREATE TABLE IF NOT EXISTS player_data (account_id TEXT NOT NULL, \"key\" TEXT NOT NULL, value TEXT NOT NULL, " +
            "updated_at BIGINT NOT NULL, PRIMARY KEY (account_id, \"key\"))",
        "CREATE TABLE IF NOT EXISTS data_versions (account_id TEXT PRIMARY KEY, version BIGINT NOT NULL, " +
            "window_start BIGINT NOT NULL, window_writes BIGINT NOT NULL)",
    ];

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) =>
        await dataSource.OpenConnectionAsync(ct);

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await dataSource.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
        return await work(connection, tx);
    }

    public override void Dispose() => dataSource.Dispose();
}
