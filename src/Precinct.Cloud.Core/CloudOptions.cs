namespace Precinct.Cloud.Core;

/// <summary>
/// Every limit of the cloud service in one place. The defaults are the service's own; the service
/// reads overrides from its "Cloud" configuration section (appsettings.json, or environment
/// variables such as <c>Cloud__SignInTokenKey</c>).
/// </summary>
public sealed record CloudOptions
{
    /// <summary>The only title this service answers for.</summary>
    public string TitleId { get; init; } = "precinct";

    public int MaxKeysPerPlayer { get; init; } = 10;

    /// <summary>A value of at most 64 KiB: the late-game save is about 2.7 KB compressed, so this
    /// leaves room to grow and still refuses a runaway save.</summary>
    public int MaxValueBytes { get; init; } = 64 * 1024;

    public int MaxRequestBodyBytes { get; init; } = 256 * 1024;

    /// <summary>Writes per account per window; the game's auto-save makes two a minute.</summary>
    public int WritesPerWindow { get; init; } = 10;

    public TimeSpan WriteWindow { get; init; } = TimeSpan.FromMinutes(1);

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    public int MaxDeviceIdLength { get; init; } = 100;

    /// <summary>A sign-in token claiming a longer life than this is refused, as is an expired one.</summary>
    public TimeSpan MaxSignInTokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>The key the sign-ins sign their tokens with. It comes from configuration; with
    /// none, social and platform logins are refused.</summary>
    public string SignInTokenKey { get; init; } = "";
}
