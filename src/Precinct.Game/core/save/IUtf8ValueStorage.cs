namespace Precinct.Game.Core.Save;

/// <summary>
/// A storage that takes a string value as its UTF-8 text, copied before the call returns, so a
/// save hands its bytes over without making a string of them. The value reads back as the string
/// the text spells.
/// </summary>
public interface IUtf8ValueStorage
{
    void SetUtf8(string key, ReadOnlySpan<byte> text);
}
