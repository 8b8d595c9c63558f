namespace Precinct.Game.Platform;

/// <summary>
/// Which links the game hands to the system: mail and secure web addresses only. The addresses
/// come from settings and the cloud's user id, so anything else (a file, a program, a link with
/// spaces or control characters that a program might read as more than one argument) is refused.
/// </summary>
public static class UrlRules
{
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 4096)
        {
            return false;
        }

        for (int i = 0; i < url.Length; i++)
        {
            char c = url[i];
            if (c <= ' ' || c >= '\u007F')
            {
                return false;
            }
        }

        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            return url.Length > "mailto:".Length && url["mailto:".Length] != '-';
        }

        return url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            && Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && uri.Host.Length > 0;
    }
}
