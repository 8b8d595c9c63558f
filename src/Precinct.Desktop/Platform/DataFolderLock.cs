using System.Globalization;
using System.Text;

namespace Precinct.Desktop.Platform;

/// <summary>
/// One game per save folder: the running copy holds "precinct.lock" in the folder open with no
/// sharing for its whole run (on Linux an exclusive flock, on Windows a share lock), so a second
/// copy started on the same folder is told and opens the save read-only instead of writing over
/// the first one's saves. The system lets go of the lock when the process ends, however it ends
/// (a kill -9 included), so a crash never leaves the folder locked. The file itself stays.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "precinct.lock";

    // What a lock held elsewhere fails with: EWOULDBLOCK on Linux, ERROR_SHARING_VIOLATION on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream file;

    private DataFolderLock(FileStream file)
    {
        this.file = file;
    }

    /// <summary>The lock file's full path.</summary>
    public string Path => file.Name;

    /// <summary>
    /// Takes the folder's lock, or returns null and says in <paramref name="problem"/> why this
    /// copy must not write there (another copy holds it, or the lock file can't be opened).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        string full = System.IO.Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
            var stream = new FileStream(System.IO.Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // For a person looking into the folder; nothing reads it back.
                stream.SetLength(0);
                stream.Write(Encoding.ASCII.GetBytes("pid " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
                stream.Flush();
            }
            catch (IOException)
            {
                // The lock is held; the note in it is only a courtesy.
            }

            problem = null;
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            problem = HeldReason(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the save folder (" + full + ") cannot be locked for this copy of Precinct: " + e.Message;
            return null;
        }
    }

    /// <summary>What the player is told when another copy has the folder.</summary>
    public static string HeldReason(string folder) =>
        "another copy of Precinct is running with this save folder (" + System.IO.Path.GetFullPath(folder) + ")";

    public void Dispose() => file.Dispose();
}
