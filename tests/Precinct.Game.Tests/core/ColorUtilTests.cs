/*
 * Checks that ColorFromHex turns exactly six hex digits, in either case, into an opaque colour and
 * gives magenta for all other tested input, null included.
 */
using Precinct.Engine.Core;
using Precinct.Game.Core;

namespace Precinct.Game.Tests.Core;

public class ColorUtilTests
{
    [Theory]
    [InlineData("000000", 0f, 0f, 0f)]
    [InlineData("FFFFFF", 1f, 1f, 1f)]
    [InlineData("1e90ff", 30 / 255f, 144 / 255f, 1f)]
    [InlineData("Aa0033", 170 / 255f, 0f, 51 / 255f)]
    public void Six_hex_digits_give_an_opaque_colour(string hex, float r, float g, float b)
    {
        Assert.Equal(new Rgba(r, g, b, 1f), ColorUtil.ColorFromHex(hex));
    }

    /// <summary>
    /// Several rows are six characters long, such as "0x1E90" and "-1E90F", so checking the length
    /// alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#1E90FF")]
    [InlineData("1E90F")]
    [InlineData("FFF")]
    [InlineData("1E90FF80")]
    [InlineData("1E90FG")]
    [InlineData(" 1E90F")]
    [InlineData("-1E90F")]
    [InlineData("0x1E90")]
    [InlineData("١٢٣٤٥٦")]
    public void Anything_else_gives_magenta(string? hex)
    {
        Assert.Equal(Rgba.Magenta, ColorUtil.ColorFromHex(hex));
    }
}
