using System.Security.Cryptography;
using System.Text;

namespace Precinct.Cloud.Core;

/// <summary>
/// The device identifier the game logs in with. Never the raw machine id, which other programs can
/// read too: a hash of it under a salt of the game's own, or, on a machine without one, a random
/// install id that the game keeps in its data folder.
/// </summary>
public static class DeviceId
{
    /// <summary>64 hex characters, the same for the same machine and salt.</summary>
    public static string FromMachineId(string machineId, string salt)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(machineId);
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(salt + "\n" + machineId.Trim()));
        return Convert.ToHexStringLower(bytes);
    }

    /// <summary>A fresh random id of 32 hex characters, for a machine without a machine id.</summary>
    public static string NewInstallId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The service's only rule for a device id: 1 to <paramref name="maxLength"/> characters.</summary>
    public static bool IsValid(string? deviceId, int maxLength) =>
        !string.IsNullOrEmpty(deviceId) && deviceId.Length <= maxLength;
}
