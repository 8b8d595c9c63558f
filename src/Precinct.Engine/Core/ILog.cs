namespace Precinct.Engine.Core;

/// <summary>Plain text debug lines, with a warning and an error line for the few places that need them.</summary>
public interface ILog
{
    /// <summary>Whether debug lines go nowhere, so a caller need not build a long one.</summary>
    bool Quiet => false;

    void Info(string line);

    /// <summary>A debug line of two parts, joined only when it is kept: a whole save is no text to copy for nothing.</summary>
    void Info(string prefix, string text)
    {
        if (!Quiet)
        {
            Info(prefix + text);
        }
    }

    void Warning(string line);

    void Error(string line);
}
