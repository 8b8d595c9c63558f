using Precinct.Game.Platform;

namespace Precinct.Game.Tests.Platform;

/// <summary>Names in notification texts: cut to what a popup shows, escaped for servers that read markup.</summary>
public class NotificationTextTests
{
    [Theory]
    [InlineData("Reception", 12, "Reception")]
    [InlineData("Shooting Range", 14, "Shooting Range")]
    [InlineData("Shooting Range", 9, "Shooting…")]
    // An emoji (two chars) that straddles the cut is dropped whole, never split.
    [InlineData("Lab 🚓 West", 6, "Lab …")]
    public void A_long_text_is_cut_with_an_ellipsis_within_its_limit(string text, int max, string expected)
    {
        string capped = NotificationText.Cap(text, max);

        Assert.Equal(expected, capped);
        Assert.True(capped.Length <= max);
    }

    [Theory]
    [InlineData("Ann finished Driving training.", "Ann finished Driving training.")]
    [InlineData("<b>Tom</b> & \"Jerry's\"", "&lt;b&gt;Tom&lt;/b&gt; &amp; &quot;Jerry&apos;s&quot;")]
    [InlineData("&amp;", "&amp;amp;")]
    public void Markup_characters_are_written_as_entities(string text, string expected) => Assert.Equal(expected, NotificationText.EscapeMarkup(text));
}
