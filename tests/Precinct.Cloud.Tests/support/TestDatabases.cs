/*
 * Gives a test a database that no other test shares and removes it afterwards. CreateAsync makes
 * the folder or schema and records in location how to reach it; OpenStoreAsync and ExecuteAsync
 * both connect through that, so they see the same data. Stores must be closed before DisposeAsync,
 * which deletes the folder or drops the schema.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Precinct.Cloud.Core;

namespace Precinct.Cloud.Tests.support;

/// <summary>
/// A fresh database for one test: a SQLite file in a temporary folder, or, when
/// PRECINCT_TEST_POSTGRES names a PostgreSQL server, a schema of its own there.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string PostgresVariable = "PRECINCT_TEST_POSTGRES";

    /// <summary>
    /// An empty variable counts as unset.
    /// </summary>
    public static string? PostgresServer => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } text ? text : null;

    readonly string kind;
    /// <summary>
    /// The database file's path for SQLite; otherwise a connection string whose search path is the
    /// test's schema.
    /// </summary>
    readonly string location;

    TestDatabase(string kind, string location)
    {
        this.kind = kind;
        this.location = location;
    }

    public string Kind => kind;

    public static async Task<TestDatabase> CreateAsync(string kind)
    {
        if (kind == "sqlite")
        {
            // A folder per database means files SQLite puts beside cloud.db are removed with it.
            var folder = Path.Combine(Path.GetTempPath(), "precinct-cloud-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            return new TestDatabase(kind, Path.Combine(folder, "cloud.db"));
        }
        // Any kind other than "sqlite" gets here and needs the server variable.
        var server = PostgresServer ?? throw new InvalidOperationException(PostgresVariable + " is not set.");
        // The letter prefix and hex digits make a valid identifier without quotes; a schema name
        // cannot be passed as an SQL parameter.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(server))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // With this search path, unqualified table names resolve to the new schema, so SQL needs
        // no prefix.
        return new TestDatabase(kind, new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ToString());
    }

    public async Task<IAccountStore> OpenStoreAsync() =>
        kind == "sqlite" ? await SqliteAccountStore.OpenAsync(location) : await PostgresAccountStore.OpenAsync(location);

    /// <summary>One statement straight on the database, to set up what the service cannot reach
    /// quickly (a version near the top of its range).</summary>
    public async Task ExecuteAsync(string sql)
    {
        if (kind == "sqlite")
        {
            // Pooling is off so that closing the connection releases the file, which the folder's
            // deletion depends on.
            await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = location, Pooling = false }.ToString());
            await connection.OpenAsync();
            await using var command = new SqliteCommand(sql, connection);
            await command.ExecuteNonQueryAsync();
        }
        else
        {
            await using var connection = new NpgsqlConnection(location);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            await command.ExecuteNonQueryAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (kind == "sqlite")
        {
            try
            {
                // A file still in use raises IOException; the folder is then left in the temporary
                // directory and the test does not fail for it.
                Directory.Delete(Path.GetDirectoryName(location)!, recursive: true);
            }
            catch (IOException)
            {
            }
            return;
        }
        // The schema's name is read back from the search path, its only record; CASCADE drops the
        // tables inside it too.
        var schema = new NpgsqlConnectionStringBuilder(location).SearchPath;
        await using var connection = new NpgsqlConnection(PostgresServer);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
