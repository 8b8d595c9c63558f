/*
 * Checks that a save folder is held by one process at a time, with a real child process on the
 * other side of the lock. HoldInChild returns once the child has reported that it holds the
 * folder; killing the child or closing its standard input ends the hold. The tests then try the
 * lock themselves, or run the program's export and import options against the folder, and compare
 * messages, exit codes and files.
 */
using System.Diagnostics;
using Precinct.Desktop.Platform;

namespace Precinct.Desktop.Tests.Platform;

/// <summary>One game per save folder, between real processes: a second copy is refused while the first runs, however the first ends.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each gets a folder of its own and no lock
    /// carries over from another case.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "precinct-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private Process HoldInChild()
    {
        var child = ChildProcess.Start(ChildProcess.HoldLock, folder);
        // Blocks until the child says it has the lock; without this the test could reach the
        // folder first. If the child ends early, ReadLine gives null and the assertion fails
        // instead of hanging.
        Assert.Equal("locked", child.StandardOutput.ReadLine());
        return child;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_process_is_refused_while_the_first_holds_the_folder_and_not_after_it_ends(bool killed)
    {
        using var child = HoldInChild();

        using (var second = DataFolderLock.TryAcquire(folder, out string? problem))
        {
            Assert.Null(second);
            Assert.Equal("another copy of Precinct is running with this save folder (" + folder + ")", problem);
        }

        if (killed)
        {
            child.Kill();
        }
        else
        {
            // The end of its input is the child's signal to finish normally, the counterpart of
            // the kill above.
            child.StandardInput.Close();
        }

        child.WaitForExit();
        // A process ended by SIGKILL (signal 9) is reported as 128 + 9 = 137; a normal end gives
        // 0.
        Assert.Equal(killed ? 137 : 0, child.ExitCode);

        using var after = DataFolderLock.TryAcquire(folder, out string? none);
        Assert.NotNull(after);
        Assert.Null(none);
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)), "the lock file stays; only the lock on it goes");
    }

    [Fact]
    public void A_child_process_is_refused_while_this_one_holds_the_folder()
    {
        using var held = DataFolderLock.TryAcquire(folder, out _);
        Assert.NotNull(held);

        using var child = ChildProcess.Start(ChildProcess.HoldLock, folder);
        string? line = child.StandardOutput.ReadLine();
        // Closed before the wait, so a child that did get the lock would end as well and the wait
        // could not hang on it.
        child.StandardInput.Close();
        child.WaitForExit();

        Assert.Equal("refused " + DataFolderLock.HeldReason(folder), line);
        Assert.Equal(1, child.ExitCode);
    }

    /// <summary>The folder's files but the lock (which, held, can't be read), each with its text.</summary>
    private string[] SaveFiles() =>
        Directory.GetFiles(folder).Where(f => Path.GetFileName(f) != DataFolderLock.FileName).Order().Select(f => f + "\n" + File.ReadAllText(f)).ToArray();

    [Theory]
    [InlineData("--export-save", "the save was not exported: another copy of Precinct is running with this save folder")]
    [InlineData("--import-save", "the save was not imported: another copy of Precinct is running with this save folder")]
    public void Export_and_import_are_refused_while_another_copy_runs_and_change_nothing(string option, string reason)
    {
        string file = Path.Combine(Path.GetTempPath(), "precinct-lock-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, "{\"gameController\":{\"gameStateVersion\":1}}");
        try
        {
            using var child = HoldInChild();
            Precinct.Engine.Storage.IKeyValueStorage storage = new FileKeyValueStorage(folder);
            // The folder's save has version 7 and the outside file version 1, so an export or an
            // import that went through would show up in one of the two comparisons below.
            storage.SetString("savegame", "{\"gameController\":{\"gameStateVersion\":7}}");
            storage.Flush();
            storage.WaitForWrites();
            (storage as IDisposable)?.Dispose();
            // Taken after the storage is closed, so none of its own late writes can be mistaken
            // for a change made by the program.
            string[] before = SaveFiles();

            var (exit, output) = ProgramRun.Run(option, file, "--data-dir", folder);

            Assert.Equal(1, exit);
            Assert.Equal("Precinct: " + reason + " (" + folder + ").", output.Trim());
            Assert.Equal(before, SaveFiles());
            Assert.Equal("{\"gameController\":{\"gameStateVersion\":1}}", File.ReadAllText(file));
            child.Kill();
            child.WaitForExit();
        }
        finally
        {
            File.Delete(file);
        }
    }
}
