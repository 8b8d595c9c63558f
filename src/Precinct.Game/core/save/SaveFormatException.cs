namespace Precinct.Game.Core.Save;

/// <summary>The stored save text is not a save record: broken JSON, or a value that does not fit its field.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
