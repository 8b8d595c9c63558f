using Precinct.Engine.Core;

namespace Precinct.Game.Core;

public static class ColorUtil
{
    /// <summary>
    /// An opaque colour from six hex digits ("1E90FF", no '#'). Anything else gives magenta, which
    /// is loud on screen so a typo in the content shows up instead of breaking the load.
    /// </summary>
    public static Rgba ColorFromHex(string? hex)
    {
        if (hex is null || hex.Length != 6)
        {
            return Rgba.Magenta;
        }

        uint rgb = 0;
        foreach (char c in hex)
        {
            int digit = HexDigit(c);
            if (digit < 0)
            {
                return Rgba.Magenta;
            }

            rgb = (rgb << 4) | (uint)digit;
        }

        return Rgba.FromRgb(rgb);
    }

    // char.IsAsciiHexDigit would do, but the value is needed too; other scripts' digits must not count.
    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
