/*
 * Tests that acknowledged writes survive a sudden death of the service. RunAsync loops over one
 * database: start a child process, wait until it answers, compare each account with what its
 * writer remembers, then let the writers write until the child is killed. WriteUntilKilledAsync
 * records what was sent and what was answered in each Writer, and the next round reads those
 * records. The two never touch a Writer at the same time, because the writing tasks are awaited
 * before the loop goes on.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace CloudBench;

/// <summary>
/// A service process is killed with SIGKILL at a random moment while writers write, then started
/// again on the same database, many times over. After each restart the database must open, and
/// each account must hold its last acknowledged write, or the one write whose answer never came.
/// </summary>
public static class KillRun
{
    /// <summary>
    /// What one account is known to hold. Version goes out as the expected version of the next
    /// write, Acknowledged is the last write answered with success, and a non-null InFlight is a
    /// write sent without such an answer.
    /// </summary>
    sealed class Writer
    {
        public required string Device;
        public string Session = "";
        public uint Version;
        public (uint Version, string Value)? Acknowledged;
        public string? InFlight;
    }

    public static async Task<int> RunAsync(BenchOptions options)
    {
        var runs = options.Int("runs", 50);
        var writerCount = options.Int("writers", 16);
        var folder = Path.Combine(Path.GetTempPath(), "cloudbench-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, "cloud.db");
        string? schema = null;
        string[] storeArgs;
        if (options.Store == "postgres")
        {
            var server = options.Postgres ?? throw new InvalidOperationException("--postgres CONNECTION is needed.");
            schema = "kill_" + Guid.NewGuid().ToString("N");
            await ExecuteAsync(server, $"CREATE SCHEMA {schema}");
            // The child is given a connection string whose search path is the new schema, so its
            // tables stay out of the rest of the database.
            storeArgs = ["--postgres", new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ToString()];
        }
        else
        {
            storeArgs = ["--db", db];
        }
        var writers = Enumerable.Range(0, writerCount).Select(i => new Writer { Device = $"kill-writer-{i}" }).ToArray();
        // The fixed seed repeats the same series of delays in each session; where a kill lands
        // within a write still varies.
        var random = new Random(11);
        int acknowledged = 0, unknownApplied = 0, unknownNotApplied = 0, lost = 0, opened = 0, integrityOk = 0, checks = 0;
        var watch = Stopwatch.StartNew();
        // The loop makes one start more than it makes kills under load: 50 runs give 51 starts,
        // the last only to check what the 50th kill left behind.
        for (var run = 0; run <= runs; run++)
        {
            var port = FreePort();
            using var process = StartService(storeArgs, port, Path.Combine(folder, $"service-{run}.log"));
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(10) };
            if (!await WaitHealthyAsync(http, process))
            {
                // Returning here skips the cleanup, so the folder with the service logs is still
                // there to read.
                Console.Error.WriteLine($"run {run}: the service did not come up; see {folder}");
                return 1;
            }
            opened++;
            foreach (var writer in writers)
            {
                writer.Session = (await Api.LoginDeviceAsync(http, writer.Device)).SessionToken;
                var data = await Api.SnapshotAsync(await Api.GetAsync(http, writer.Session, null));
                var stored = data.Data.GetValueOrDefault("savegame");
                // A writer without an acknowledged write has nothing to compare with, as in the
                // first round.
                if (writer.Acknowledged is { } acked)
                {
                    checks++;
                    // Say version 7 was acknowledged and another write was in flight. Version 7
                    // with its old value means that write was not applied, version 8 with the new
                    // value means it was applied unanswered, and both are allowed. Anything else
                    // counts as lost.
                    if (data.DataVersion == acked.Version && stored == acked.Value)
                    {
                        if (writer.InFlight != null)
                            unknownNotApplied++;
                    }
                    else if (data.DataVersion == acked.Version + 1 && writer.InFlight != null && stored == writer.InFlight)
                        unknownApplied++;
                    else
                    {
                        lost++;
                        Console.Error.WriteLine($"run {run}: {writer.Device} holds version {data.DataVersion} \"{stored}\", " +
                            $"acknowledged {acked.Version} \"{acked.Value}\"");
                    }
                }
                // The stored version is taken over even if the last write went unanswered;
                // otherwise the next write would expect a version the account has already left.
                writer.Version = data.DataVersion;
                writer.InFlight = null;
            }
            if (run == runs)
            {
                process.Kill();
                await process.WaitForExitAsync();
                break;
            }
            using var killed = new CancellationTokenSource();
            // The lambda captures the loop variable run. That is sound because the tasks are
            // awaited before run changes.
            var writing = writers.Select(w => Task.Run(() => WriteUntilKilledAsync(http, w, run, killed.Token))).ToArray();
            // The kill comes 100 to 1499 ms after the writers start.
            await Task.Delay(random.Next(100, 1500));
            process.Kill();
            await process.WaitForExitAsync();
            // Cancelling after the process has gone leaves requests to fail by themselves, so they
            // are ended by the kill. The token only stops a writer from starting another write.
            killed.Cancel();
            acknowledged += (await Task.WhenAll(writing)).Sum();
            if (options.Store == "sqlite")
            {
                // The file is checked after the kill and before the next start, so the service has
                // had no chance to repair it by opening it.
                if (IntegrityCheck(db) == "ok")
                    integrityOk++;
                else
                    Console.Error.WriteLine($"run {run}: integrity_check failed");
            }
        }
        watch.Stop();
        if (schema != null)
            await ExecuteAsync(options.Postgres!, $"DROP SCHEMA {schema} CASCADE");
        Directory.Delete(folder, true);
        Console.WriteLine($"kill store={options.Store} kills={runs} restarts_that_opened={opened} writers={writerCount} " +
            $"acknowledged_writes={acknowledged} last_acknowledged_checked={checks} lost={lost} " +
            $"unanswered_but_applied={unknownApplied} unanswered_not_applied={unknownNotApplied} " +
            (options.Store == "sqlite" ? $"integrity_ok={integrityOk}/{runs} " : "") + $"seconds={watch.Elapsed.TotalSeconds:0.0}");
        // Success needs no lost write, each start answered (51 for 50 runs) and, on SQLite, a
        // passed integrity check after each kill.
        return lost == 0 && opened == runs + 1 && (options.Store != "sqlite" || integrityOk == runs) ? 0 : 1;
    }

    static async Task<int> WriteUntilKilledAsync(HttpClient http, Writer writer, int run, CancellationToken killed)
    {
        var count = 0;
        for (var n = 0; !killed.IsCancellationRequested; n++)
        {
            var value = $"{writer.Device} run {run} write {n}";
            // This is set before the request goes out and cleared only after the answer is stored
            // in Acknowledged, so a kill at any point between leaves the value on record as
            // unanswered.
            writer.InFlight = value;
            try
            {
                using var answer = await Api.PutAsync(http, writer.Session, value, writer.Version);
                if (answer.StatusCode != HttpStatusCode.OK)
                {
                    Console.Error.WriteLine($"{writer.Device}: a write answered {(int)answer.StatusCode}");
                    return count;
                }
                // The version from the answer becomes the expected version of the next write,
                // which makes one writer's writes a strict chain.
                writer.Version = await Api.VersionOfAsync(answer);
                writer.Acknowledged = (writer.Version, value);
                writer.InFlight = null;
                count++;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                // The service died under this write: its outcome is unknown.
                return count;
            }
        }
        return count;
    }

    static Process StartService(string[] storeArgs, int port, string log)
    {
        // The child is this same program, started again in its "serve" mode.
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Run by the dotnet host, the host needs this program's own path first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        // The very high write limit keeps the service from refusing the writers' constant stream,
        // which would end their loops early.
        foreach (var arg in (string[])["serve", .. storeArgs, "--urls", $"http://127.0.0.1:{port}", "--Cloud:WritesPerWindow", "100000000",
                     "--Logging:LogLevel:Default", "Warning"])
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var output = new StreamWriter(log) { AutoFlush = true };
        // Both streams are read on background threads into one file, so each write takes the same
        // lock. A null Data marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.WriteLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.WriteLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.Exited += (_, _) => { lock (output) output.Dispose(); };
        // Exited is raised only with this switched on. Setting it after the handler is attached
        // means that even a child that died at once still gets its log closed.
        process.EnableRaisingEvents = true;
        return process;
    }

    static async Task<bool> WaitHealthyAsync(HttpClient http, Process process)
    {
        // Up to 300 tries with 50 ms pauses give a slow start about 15 seconds when connections
        // are refused at once. A child that has already exited ends the wait early.
        for (var i = 0; i < 300 && !process.HasExited; i++)
        {
            try
            {
                using var health = await http.GetAsync("health");
                if (health.IsSuccessStatusCode)
                    return true;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
        return false;
    }

    static string IntegrityCheck(string db)
    {
        // With pooling off, disposing the connection really closes the file, so this process holds
        // no handle when the service starts again or the folder is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        connection.Open();
        using var command = new SqliteCommand("PRAGMA integrity_check", connection);
        return command.ExecuteScalar() as string ?? "";
    }

    static int FreePort()
    {
        // Binding to port 0 makes the system pick a free port. The listener closes on return,
        // which frees the port for the child to bind.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    static async Task ExecuteAsync(string server, string sql)
    {
        await using var connection = new NpgsqlConnection(server);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
