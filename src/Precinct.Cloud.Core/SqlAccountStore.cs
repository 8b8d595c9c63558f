/*
 * Keeps accounts, identities, sessions and versioned player data in SQL, while a subclass supplies
 * the connections, the schema and the write transactions. Reads open a connection of their own
 * through OpenAsync; changes run as a delegate inside WriteAsync, which must commit, so an early
 * return or an exception undoes its statements. CreateSchemaAsync has to run before the other
 * calls. Each new account gets one data_versions row holding both its data version and its write
 * window; WriteDataAsync updates that row first, which makes writes to one account take turns.
 */
using System.Data.Common;
using System.Security.Cryptography;

namespace Precinct.Cloud.Core;

/// <summary>
/// The store's statements, which SQLite and PostgreSQL both understand. Every command holds one
/// statement: with two, SQLite can drop a write without a word while another connection holds
/// the write lock. The subclasses say how to connect and how writes take their turn.
/// </summary>
public abstract class SqlAccountStore : IAccountStore
{
    /// <summary>The versions go round within an unsigned 32-bit number, skipping 0, which means
    /// "nothing written yet".</summary>
    const long MaxVersion = uint.MaxValue;

    /// <summary>
    /// Gives an open connection that the caller owns and must dispose. It runs for each read, so
    /// settings that last only as long as a connection belong in the override.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Runs <paramref name="work"/> in a write transaction that it commits itself; left
    /// uncommitted it rolls back.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct);

    /// <summary>
    /// Run in order each time the store is opened, so every statement must tolerate what already
    /// exists, and a table must come before its indexes.
    /// </summary>
    protected abstract IEnumerable<string> SchemaStatements { get; }

    protected async Task CreateSchemaAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // No transaction spans the statements: a failure part way leaves the earlier tables in
        // place, and the next opening carries on from there.
        foreach (var statement in SchemaStatements)
            await ExecuteAsync(connection, null, statement, ct);
    }

    public async Task<(string AccountId, bool Created)> FindOrCreateAccountAsync(string titleId, IdentityKind kind,
        string subject, long now, CancellationToken ct)
    {
        var kindName = IdentityKinds.Name(kind);
        // A returning player is answered by this read alone, without a write transaction.
        var found = await FindIdentityAsync(titleId, kindName, subject, ct);
        if (found != null)
            return (found, false);
        return await WriteAsync(async (connection, tx) =>
        {
            var accountId = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            await ExecuteAsync(connection, tx,
                "INSERT INTO accounts (id, title_id, created_at) VALUES (@id, @title, @now)", ct,
                ("id", accountId), ("title", titleId), ("now", now));
            // The primary key on title, kind and subject settles a race between two first logins.
            // DO NOTHING lets the loser see 0 rows instead of an exception, and its rollback then
            // also removes the account row inserted just above.
            var inserted = await ExecuteAsync(connection, tx,
                "INSERT INTO identities (title_id, kind, subject, account_id, linked_at) VALUES (@title, @kind, @subject, @id, @now) " +
                "ON CONFLICT (title_id, kind, subject) DO NOTHING", ct,
                ("title", titleId), ("kind", kindName), ("subject", subject), ("id", accountId), ("now", now));
            if (inserted == 0)
            {
                // Another login made the account first; it is the one.
                await tx.RollbackAsync(CancellationToken.None);
                // Reads on a fresh connection, after the rollback, to find the winner's committed
                // row. An unlink in between would leave nothing to find and end in the exception.
                return (await FindIdentityAsync(titleId, kindName, subject, ct)
                    ?? throw new InvalidOperationException("An identity vanished while it was being made."), false);
            }
            // WriteDataAsync only updates this row and never inserts it, so an account without one
            // could not write. A window start of 0 lies far in the past, so the first write opens
            // a new window.
            await ExecuteAsync(connection, tx,
                "INSERT INTO data_versions (account_id, version, window_start, window_writes) VALUES (@id, 0, 0, 0)", ct,
                ("id", accountId));
            // The commit ignores the caller's cancellation, since aborting it could leave it
            // unclear whether the account exists.
            await tx.CommitAsync(CancellationToken.None);
            return (accountId, true);
        }, ct);
    }

    async Task<string?> FindIdentityAsync(string titleId, string kindName, string subject, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await ScalarAsync(connection, null,
            "SELECT account_id FROM identities WHERE title_id = @title AND kind = @kind AND subject = @subject", ct,
            ("title", titleId), ("kind", kindName), ("subject", subject)) as string;
    }

    public Task<LinkOutcome> LinkAsync(string titleId, IdentityKind kind, string subject, string accountId, bool force,
        long now, CancellationToken ct)
    {
        var kindName = IdentityKinds.Name(kind);
        return WriteAsync(async (connection, tx) =>
        {
            var owner = await ScalarAsync(connection, tx,
                "SELECT account_id FROM identities WHERE title_id = @title AND kind = @kind AND subject = @subject", ct,
                ("title", titleId), ("kind", kindName), ("subject", subject)) as string;
            // Tested before force is looked at, so repeating a link changes nothing, not even
            // linked_at.
            if (owner == accountId)
                return LinkOutcome.AlreadyLinked;
            if (owner != null && !force)
                return LinkOutcome.LinkedToAnotherAccount;
            if (kind != IdentityKind.Device)
            {
                // One social and one of each platform sign-in per account; devices are many.
                var other = await ScalarAsync(connection, tx,
                    "SELECT subject FROM identities WHERE title_id = @title AND kind = @kind AND account_id = @account", ct,
                    ("title", titleId), ("kind", kindName), ("account", accountId));
                if (other != null && !force)
                    return LinkOutcome.AccountHasAnotherOfKind;
                // Without force the check above found no such row, so this matters for a forced
                // link: an account with social identity s1 that is force-linked to s2 loses s1
                // here. It must run before the insert, or it would delete the new link as well.
                await ExecuteAsync(connection, tx,
                    "DELETE FROM identities WHERE title_id = @title AND kind = @kind AND account_id = @account", ct,
                    ("title", titleId), ("kind", kindName), ("account", accountId));
            }
            // If another account holds the identity, the conflict branch moves the row here. That
            // account and its data stay, but this identity no longer leads to them.
            await ExecuteAsync(connection, tx,
                "INSERT INTO identities (title_id, kind, subject, account_id, linked_at) VALUES (@title, @kind, @subject, @account, @now) " +
                "ON CONFLICT (title_id, kind, subject) DO UPDATE SET account_id = excluded.account_id, linked_at = excluded.linked_at", ct,
                ("title", titleId), ("kind", kindName), ("subject", subject), ("account", accountId), ("now", now));
            await tx.CommitAsync(CancellationToken.None);
            return LinkOutcome.Linked;
        }, ct);
    }

    /// <summary>
    /// Deletes by kind and not by subject, so unlinking Device drops all the account's devices at
    /// once. Sessions already handed out are left alone.
    /// </summary>
    public Task<int> UnlinkAsync(string titleId, IdentityKind kind, string accountId, CancellationToken ct) =>
        WriteAsync(async (connection, tx) =>
        {
            var removed = await ExecuteAsync(connection, tx,
                "DELETE FROM identities WHERE title_id = @title AND kind = @kind AND account_id = @account", ct,
                ("title", titleId), ("kind", IdentityKinds.Name(kind)), ("account", accountId));
            await tx.CommitAsync(CancellationToken.None);
            return removed;
        }, ct);

    public Task AddSessionAsync(string tokenHash, string accountId, long expiresAt, long now, CancellationToken ct) =>
        WriteAsync(async (connection, tx) =>
        {
            // The account's expired sessions go as it gets a new one, so the table does not grow for ever.
            await ExecuteAsync(connection, tx,
                "DELETE FROM sessions WHERE account_id = @account AND expires_at <= @now", ct,
                ("account", accountId), ("now", now));
            // The token hash is the primary key, so a repeated hash throws, and the cleanup above
            // is undone with it.
            await ExecuteAsync(connection, tx,
                "INSERT INTO sessions (token_hash, account_id, expires_at) VALUES (@hash, @account, @expires)", ct,
                ("hash", tokenHash), ("account", accountId), ("expires", expiresAt));
            await tx.CommitAsync(CancellationToken.None);
            return true;
        }, ct);

    /// <summary>
    /// Does not look at the expiry; the caller must compare it with its own clock. The inner join
    /// supplies the title, and a session whose account row is missing counts as not found.
    /// </summary>
    public async Task<SessionRecord?> FindSessionAsync(string tokenHash, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT s.account_id, a.title_id, s.expires_at FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @hash",
            ("hash", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        return new SessionRecord(reader.GetString(0), reader.GetString(1), reader.GetInt64(2));
    }

    public async Task<DataSnapshot> ReadDataAsync(string accountId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await ReadDataAsync(connection, null, accountId, ct);
    }

    /// <summary>One statement, so the version and the values come from the same moment.</summary>
    static async Task<DataSnapshot> ReadDataAsync(DbConnection connection, DbTransaction? tx, string accountId, CancellationToken ct)
    {
        // The left join keeps the version row of an account without keys, which then comes back
        // once with a null key. Three keys give three rows that repeat the same version; an
        // account with no version row gives version 0 and no data.
        await using var command = Command(connection, tx,
            "SELECT v.version, p.\"key\", p.value FROM data_versions v LEFT JOIN player_data p ON p.account_id = v.account_id " +
            "WHERE v.account_id = @account", ("account", accountId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        uint version = 0;
        Dictionary<string, string>? data = null;
        while (await reader.ReadAsync(ct))
        {
            // The column is 64 bits wide, but WriteDataAsync keeps the version within 32, so the
            // cast loses nothing.
            version = unchecked((uint)reader.GetInt64(0));
            if (reader.IsDBNull(1))
                continue;
            data ??= new Dictionary<string, string>(StringComparer.Ordinal);
            data[reader.GetString(1)] = reader.GetString(2);
        }
        return new DataSnapshot(version, data ?? DataSnapshot.NoData);
    }

    /// <summary>
    /// The order matters: counting the write locks the account's row, then come the version check,
    /// the values and the key count. Every refusal returns without a commit, so a conflict or a
    /// write with too many keys does not use up the window either.
    /// </summary>
    public Task<WriteOutcome> WriteDataAsync(string accountId, DataWrite write, long now, CancellationToken ct) =>
        WriteAsync(async (connection, tx) =>
        {
            var windowOpen = now - write.WindowMilliseconds;
            var counted = await ExecuteAsync(connection, tx,
                "UPDATE data_versions SET " +
                "window_writes = CASE WHEN window_start <= @open THEN 1 ELSE window_writes + 1 END, " +
                "window_start = CASE WHEN window_start <= @open THEN @now ELSE window_start END " +
                "WHERE account_id = @account AND (window_start <= @open OR window_writes < @limit)", ct,
                ("open", windowOpen), ("now", now), ("account", accountId), ("limit", (long)write.WritesPerWindow));
            if (counted == 0)
            {
                var windowStart = await ScalarAsync(connection, tx,
                    "SELECT window_start FROM data_versions WHERE account_id = @account", ct, ("account", accountId));
                // The wait until the window ends: start 100000 plus 60000 minus now 130000 gives
                // 30000 ms, and never less than 1. Without a version row, now stands in for the
                // start and the wait is a whole window.
                return WriteOutcome.RateLimited(Math.Max(1, Convert.ToInt64(windowStart ?? now) + write.WindowMilliseconds - now));
            }
            // RETURNING gives the new version, or no row when the expected one is out of date.
            // Version 5 becomes 6, and 4294967295 becomes 1.
            var advanced = await ScalarAsync(connection, tx,
                "UPDATE data_versions SET version = CASE WHEN version >= @max THEN 1 ELSE version + 1 END " +
                "WHERE account_id = @account AND version = @expected RETURNING version", ct,
                ("max", MaxVersion), ("account", accountId), ("expected", (long)write.ExpectedVersion));
            // The count above still holds the row, so no other write can come between the failed
            // check and this snapshot.
            if (advanced == null)
                return WriteOutcome.Conflict(await ReadDataAsync(connection, tx, accountId, ct));
            foreach (var (key, value) in write.Values)
            {
                if (value == null)
                    await ExecuteAsync(connection, tx,
                        "DELETE FROM player_data WHERE account_id = @account AND \"key\" = @key", ct,
                        ("account", accountId), ("key", key));
                else
                    await ExecuteAsync(connection, tx,
                        "INSERT INTO player_data (account_id, \"key\", value, updated_at) VALUES (@account, @key, @value, @now) " +
                        "ON CONFLICT (account_id, \"key\") DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at", ct,
                        ("account", accountId), ("key", key), ("value", value), ("now", now));
            }
            // Counted after the changes, so overwritten and removed keys need no sums of their
            // own: with 100 keys and a limit of 100, adding one and removing another passes. Going
            // over the limit undoes the values and the new version.
            var keys = Convert.ToInt64(await ScalarAsync(connection, tx,
                "SELECT COUNT(*) FROM player_data WHERE account_id = @account", ct, ("account", accountId)));
            if (keys > write.MaxKeys)
                return WriteOutcome.TooManyKeys;
            await tx.CommitAsync(CancellationToken.None);
            return WriteOutcome.Written(unchecked((uint)Convert.ToInt64(advanced)));
        }, ct);

    public async Task PingAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // Queries a real table, so the check also fails when the schema is missing.
        await ScalarAsync(connection, null, "SELECT COUNT(*) FROM data_versions WHERE account_id = ''", ct);
    }

    /// <summary>
    /// The caller disposes the command. Values travel as parameters and never become part of the
    /// SQL text; tx must belong to the same connection, or be null outside a transaction.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql,
        params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        var value = await command.ExecuteScalarAsync(ct);
        // No row and an SQL NULL both come out as null, so callers need one test.
        return value is DBNull ? null : value;
    }

    public abstract void Dispose();
}
