/*
 * Maps each identity kind to a fixed text and back. The store writes that text into its kind
 * column and sign-in tokens carry it, so a changed name would no longer match rows and tokens
 * already made.
 */
using System.Diagnostics.CodeAnalysis;

namespace Precinct.Cloud.Core;

/// <summary>The names the kinds go by in addresses and in the store.</summary>
public static class IdentityKinds
{
    public static string Name(IdentityKind kind) => kind switch
    {
        IdentityKind.Device => "device",
        IdentityKind.Social => "social",
        IdentityKind.PlatformIos => "platform-ios",
        IdentityKind.PlatformAndroid => "platform-android",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Matches exactly, case included; null or an unknown name gives false and a null kind.
    /// </summary>
    public static bool TryParse(string? name, [NotNullWhen(true)] out IdentityKind? kind)
    {
        kind = name switch
        {
            "device" => IdentityKind.Device,
            "social" => IdentityKind.Social,
            "platform-ios" => IdentityKind.PlatformIos,
            "platform-android" => IdentityKind.PlatformAndroid,
            _ => null,
        };
        return kind != null;
    }
}
