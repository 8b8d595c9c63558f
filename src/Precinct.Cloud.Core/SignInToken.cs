using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Precinct.Cloud.Core;

/// <summary>
/// The tokens the social and platform sign-ins hand to the game: the kind, the player's id on that
/// sign-in and an expiry time, signed with HMAC-SHA256 under a key both sides are configured with.
/// Text form: <c>v1.{kind}.{subject, base64url}.{expiry, Unix seconds}.{signature, base64url}</c>.
/// </summary>
public static class SignInToken
{
    const string Version = "v1";

    public static string Create(string key, IdentityKind kind, string subject, DateTimeOffset expiresAt)
    {
        var body = string.Join('.', Version, IdentityKinds.Name(kind), Base64Url(Encoding.UTF8.GetBytes(subject)),
            expiresAt.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        return body + "." + Base64Url(Sign(key, body));
    }

    /// <summary>The subject of a token that is well formed, signed with <paramref name="key"/>, made
    /// for <paramref name="kind"/>, not expired, and expiring within <paramref name="maxLifetime"/>;
    /// otherwise null with the reason (never the token text).</summary>
    public static string? Verify(string key, IdentityKind kind, string? token, DateTimeOffset now,
        TimeSpan maxLifetime, out string why)
    {
        why = "";
        if (key.Length == 0)
        {
            why = "this service has no sign-in key configured";
            return null;
        }
        var parts = (token ?? "").Split('.');
        if (parts.Length != 5 || parts[0] != Version)
        {
            why = "it is not a sign-in token";
            return null;
        }
        var body = token![..token!.LastIndexOf('.')];
        byte[] signature;
        byte[] subject;
        try
        {
            signature = FromBase64Url(parts[4]);
            subject = FromBase64Url(parts[2]);
        }
        catch (FormatException)
        {
            why = "it is not a sign-in token";
            return null;
        }
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(key, body)))
        {
            why = "its signature does not match";
            return null;
        }
        if (parts[1] != IdentityKinds.Name(kind))
        {
            why = "it was made for another sign-in";
            return null;
        }
        if (!long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var expiry))
        {
            why = "it is not a sign-in token";
            return null;
        }
        var expiresAt = DateTimeOffset.FromUnixTimeSeconds(Math.Min(expiry, DateTimeOffset.MaxValue.ToUnixTimeSeconds()));
        if (expiresAt <= now)
        {
            why = "it has expired";
            return null;
        }
        if (expiresAt - now > maxLifetime)
        {
            why = "it claims to stay valid longer than a sign-in token may";
            return null;
        }
        var text = Encoding.UTF8.GetString(subject);
        if (text.Length == 0)
        {
            why = "it names no player";
            return null;
        }
        return text;
    }

    static byte[] Sign(string key, string body) =>
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(body));

    static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static byte[] FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => throw new FormatException() };
        return Convert.FromBase64String(padded);
    }
}
