using Precinct.Engine.Core;

namespace Precinct.Desktop.Platform;

/// <summary>Debug lines on standard output; warnings and errors on standard error.</summary>
public sealed class ConsoleLog : ILog
{
    public bool Quiet { get; set; }

    public void Info(string line)
    {
        if (!Quiet)
        {
            Console.Out.WriteLine(line);
        }
    }

    public void Warning(string line) => Console.Error.WriteLine("Warning: " + line);

    public void Error(string line) => Console.Error.WriteLine("Error: " + line);
}
