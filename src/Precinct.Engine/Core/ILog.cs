namespace Precinct.Engine.Core;

/// <summary>Plain text debug lines, with a warning and an error line for the few places that need them.</summary>
public interface ILog
{
    void Info(string line);

    void Warning(string line);

    void Error(string line);
}
