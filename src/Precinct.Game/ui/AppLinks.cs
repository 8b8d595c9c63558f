using System.Text;
using Precinct.Game.Platform;

namespace Precinct.Game.UI;

/// <summary>
/// The game's outside addresses, all settings, and the links built from them: the support mail,
/// the store page of each of the three phone stores and the privacy page. The desktop opens a
/// phone store's page in the browser; a build for another store changes the setting.
/// </summary>
public sealed class AppLinks
{
    public string productName = "Precinct";
    public string version = "1.0.0";
    public string applicationIdentifier = "games.precinct.Station";
    public string supportEmail = "support@precinct.example";
    public string privacyPolicyUrl = "https://precinct.example/privacy";
    public string googleStorePage = "https://play.google.com/store/apps/details?id=";
    public string amazonStorePage = "https://www.amazon.com/gp/mas/dl/android?p=";
    public string samsungStorePage = "https://galaxystore.samsung.com/detail/";

    /// <summary>The name, version and user id the settings screen shows at its foot.</summary>
    public string Describe(string userId) => productName + " v" + version + ", user id: " + userId;

    /// <summary>"Question on Precinct (GOOGLE:uid)": the name without its trailing full stops, the platform in capitals.</summary>
    public string MailSubject(string platform, string userId) =>
        "Question on " + productName.TrimEnd('.') + " (" + platform.ToUpperInvariant() + ":" + userId + ")";

    public string MailUrl(string platform, string userId) => "mailto:" + supportEmail + "?subject=" + Encode(MailSubject(platform, userId));

    /// <summary>The store page for the platform followed by the app's identifier in lower case; none for "ios" or an unknown platform.</summary>
    public string? StorePageUrl(string platform)
    {
        string? page = platform switch
        {
            "google" => googleStorePage,
            "amazon" => amazonStorePage,
            "samsung" => samsungStorePage,
            _ => null,
        };
        return page is null ? null : page + applicationIdentifier.ToLowerInvariant();
    }

    /// <summary>Opens the platform's store page, if it has one.</summary>
    public void OpenStorePage(IUrlOpener opener, string platform)
    {
        if (StorePageUrl(platform) is { } url)
        {
            opener.Open(url);
        }
    }

    /// <summary>
    /// Percent-encodes text for a link: spaces, everything outside printable ASCII (as its UTF-8
    /// bytes), and the few characters that would end the value or start another part of the link.
    /// </summary>
    public static string Encode(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var sb = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            if (b <= 0x20 || b >= 0x7F || b is (byte)'%' or (byte)'&' or (byte)'#' or (byte)'?' or (byte)'+' or (byte)'=' or (byte)'"' or (byte)'<' or (byte)'>' or (byte)'\\' or (byte)'^' or (byte)'`' or (byte)'{' or (byte)'|' or (byte)'}')
            {
                sb.Append('%').Append("0123456789ABCDEF"[b >> 4]).Append("0123456789ABCDEF"[b & 15]);
            }
            else
            {
                sb.Append((char)b);
            }
        }

        return sb.ToString();
    }
}
