namespace Precinct.Game.Core;

/// <summary>Text handed to <see cref="CompressUtil.DecompressString"/> that is not a whole compressed text (a damaged or edited save).</summary>
public sealed class CompressedTextException : Exception
{
    public CompressedTextException()
        : base("The compressed text is damaged.")
    {
    }

    public CompressedTextException(string message)
        : base(message)
    {
    }

    public CompressedTextException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
