/*
 * Starts the cloud service inside the bench process and takes it down again with its store.
 * StartAsync opens a new SQLite file or PostgreSQL schema, builds the host around it with a
 * movable clock and a log scanner, and learns the address once the server listens. Callers then
 * take clients from NewClient, move Clock to age sessions, and hand issued tokens to Watch so that
 * the scanner knows them. DisposeAsync must run at the end, as only it removes the store.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Precinct.Cloud;
using Precinct.Cloud.Core;

namespace CloudBench;

/// <summary>The service on Kestrel on a free loopback port, in this process, over a fresh store.
/// Every log line is scanned for session and sign-in tokens as it is written.</summary>
public sealed partial class BenchService : IAsyncDisposable
{
    /// <summary>
    /// StartAsync gives the service this same key, so a bench can sign tokens that the service
    /// accepts.
    /// </summary>
    public const string TokenKey = "bench-sign-in-key";

    readonly WebApplication app;
    readonly IAccountStore store;
    readonly Func<Task> dropStore;

    BenchService(WebApplication app, IAccountStore store, Func<Task> dropStore, Uri address, ShiftedClock clock, TokenWatch watch)
    {
        this.app = app;
        this.store = store;
        this.dropStore = dropStore;
        Address = address;
        Clock = clock;
        Watch = watch;
    }

    public Uri Address { get; }

    public ShiftedClock Clock { get; }

    public TokenWatch Watch { get; }

    public static async Task<BenchService> StartAsync(BenchOptions options, CloudOptions? cloud = null)
    {
        var (store, drop) = await OpenStoreAsync(options);
        var clock = new ShiftedClock();
        var watch = new TokenWatch();
        var builder = WebApplication.CreateBuilder();
        // With the other providers cleared, log lines go to the scanner and not to the console,
        // where they would mix with the results.
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddProvider(watch);
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        // Without options from the caller the write limit is set to a million, so that it does not
        // get in the way of a measurement. The sign-in key is replaced in either case.
        var app = CloudHost.Build(builder, store, clock,
            (cloud ?? new CloudOptions { WritesPerWindow = 1_000_000 }) with { SignInTokenKey = TokenKey });
        await app.StartAsync();
        // Port 0 lets the system choose, so the real port can be read only after StartAsync has
        // returned.
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/");
        return new BenchService(app, store, drop, address, clock, watch);
    }

    /// <summary>
    /// Returns the store with the action that removes it. A new Guid in the folder or schema name
    /// keeps runs apart, even on one shared server.
    /// </summary>
    static async Task<(IAccountStore, Func<Task>)> OpenStoreAsync(BenchOptions options)
    {
        if (options.Store == "sqlite")
        {
            var folder = Path.Combine(Path.GetTempPath(), "cloudbench-" + Guid.NewGuid().ToString("N"));
            var store = await SqliteAccountStore.OpenAsync(Path.Combine(folder, "cloud.db"));
            return (store, () =>
            {
                Directory.Delete(folder, true);
                return Task.CompletedTask;
            });
        }
        var server = options.Postgres ?? throw new InvalidOperationException("--postgres CONNECTION (or PRECINCT_TEST_POSTGRES) is needed.");
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        await Execute(server, $"CREATE SCHEMA {schema}");
        var pg = await PostgresAccountStore.OpenAsync(new NpgsqlConnectionStringBuilder(server)
        {
            SearchPath = schema,
            MaxPoolSize = 200,
        }.ToString());
        // CASCADE is needed because the schema still holds the tables made in it.
        return (pg, () => Execute(server, $"DROP SCHEMA {schema} CASCADE"));
    }

    static async Task Execute(string server, string sql)
    {
        await using var connection = new NpgsqlConnection(server);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public HttpClient NewClient() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { BaseAddress = Address };

    public async ValueTask DisposeAsync()
    {
        // The order matters: the server stops before its store closes, and the SQLite pools are
        // emptied before the drop, since a pooled connection keeps the database file open and can
        // block deleting its folder.
        await app.StopAsync();
        await app.DisposeAsync();
        store.Dispose();
        SqliteConnection.ClearAllPools();
        await dropStore();
    }

    /// <summary>The system clock, moved ahead on demand (to expire sessions).</summary>
    public sealed class ShiftedClock : TimeProvider
    {
        TimeSpan shift;

        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + shift;

        /// <summary>
        /// Shifts add up: two calls with 25 hours put the clock 50 hours ahead.
        /// </summary>
        public void Advance(TimeSpan by) => shift += by;
    }

    /// <summary>Remembers the tokens handed out and counts log lines holding one.</summary>
    public sealed partial class TokenWatch : ILoggerProvider
    {
        readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> secrets = new();
        long lines;
        long leaks;

        public long Lines => Interlocked.Read(ref lines);

        public long Leaks => Interlocked.Read(ref leaks);

        public void Remember(string secret) => secrets[secret] = true;

        public ILogger CreateLogger(string categoryName) => new Scanner(this);

        public void Dispose()
        {
        }

        void Scan(string line)
        {
            Interlocked.Increment(ref lines);
            // A match counts if it was remembered or starts with "v1.", so sign-in tokens need no
            // Remember call. Each match adds one to leaks, while the line adds one to lines.
            foreach (Match match in TokenLike().Matches(line))
                if (secrets.ContainsKey(match.Value) || match.Value.StartsWith("v1.", StringComparison.Ordinal))
                    Interlocked.Increment(ref leaks);
        }

        /// <summary>
        /// The second form is 43 characters long because 32 bytes in unpadded base64url take that
        /// many. It also fits other text of that length, hence the lookup in secrets.
        /// </summary>
        [GeneratedRegex("v1\\.[A-Za-z0-9_.-]+|[A-Za-z0-9_-]{43}")]
        private static partial Regex TokenLike();

        sealed class Scanner(TokenWatch owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state)
                where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

            /// <summary>
            /// The exception is appended as text, so a token inside its message or stack trace is
            /// scanned too.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
                Func<TState, Exception?, string> formatter) => owner.Scan(formatter(state, exception) + " " + exception);
        }
    }
}
