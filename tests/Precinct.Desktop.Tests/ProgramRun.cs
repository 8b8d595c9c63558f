namespace Precinct.Desktop.Tests;

/// <summary>The program run in-process as a player starts it: its entry point, its printed lines and exit code.</summary>
internal static class ProgramRun
{
    private static readonly object ConsoleLock = new();

    /// <summary>Runs the program's entry point with <paramref name="args"/>; what it prints is returned with its exit code.</summary>
    public static (int exit, string output) Run(params string[] args)
    {
        var entry = typeof(LaunchOptions).Assembly.EntryPoint ?? throw new InvalidOperationException("the program has no entry point");
        lock (ConsoleLock)
        {
            var (stdout, stderr) = (Console.Out, Console.Error);
            var captured = new StringWriter();
            Console.SetOut(captured);
            Console.SetError(captured);
            try
            {
                int exit = (int)entry.Invoke(null, new object[] { args })!;
                return (exit, captured.ToString());
            }
            finally
            {
                Console.SetOut(stdout);
                Console.SetError(stderr);
            }
        }
    }
}
