namespace Precinct.Cloud.Core.Wire;

/// <summary>The body of a login or link: a device id for the device, a signed token for the
/// other sign-ins. The device model and operating system are taken and not kept.</summary>
public sealed record CredentialRequest
{
    public string? DeviceId { get; init; }

    public string? Token { get; init; }

    public bool ForceLink { get; init; }

    public string? DeviceModel { get; init; }

    public string? OperatingSystem { get; init; }
}
