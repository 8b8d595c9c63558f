using System.Globalization;
using System.Text;
using Precinct.Game.Platform;

namespace Precinct.Desktop.Platform;

/// <summary>
/// Exports go to "&lt;data&gt;/exports/precinct-save-&lt;yyyyMMdd-HHmmss&gt;.json", each written whole
/// to a temporary file, flushed to disk and then renamed, so a file under its final name is
/// always complete. Two exports within one second get "-2", "-3", ... rather than overwriting.
/// </summary>
public sealed class SaveExportFolder : ISaveExport
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string folder;
    private readonly Func<DateTime> localNow;

    public SaveExportFolder(string dataDir, Func<DateTime>? localNow = null)
    {
        folder = Path.Combine(Path.GetFullPath(dataDir), "exports");
        this.localNow = localNow ?? (() => DateTime.Now);
    }

    public bool TryExport(string json, out string pathOrProblem)
    {
        string temp = "";
        try
        {
            Directory.CreateDirectory(folder);
            string path = FreePath("precinct-save-" + localNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8.GetBytes(json));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: false);
            pathOrProblem = path;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            pathOrProblem = "the copy could not be written to " + folder + " (" + e.Message + ")";
            return false;
        }
    }

    private string FreePath(string stem)
    {
        string path = Path.Combine(folder, stem + ".json");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json");
        }

        return path;
    }

    private static void TryDelete(string path)
    {
        if (path.Length == 0)
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The half-written temporary file stays; it never carries the final name.
        }
    }
}
