using System.Security.Cryptography;
using Precinct.Cloud.Core;
using Precinct.Cloud.Core.Client;

namespace Precinct.Desktop.Platform;

/// <summary>
/// The cloud the desktop game talks to: with <c>--cloud URL</c> a standalone service over HTTP;
/// otherwise the same account rules run in this process on a SQLite file in the data folder, so
/// every start logs in and syncs with no set-up. Also the device identifier it logs in with.
/// </summary>
public sealed class CloudConnection : IDisposable
{
    /// <summary>The salt the machine id is hashed with: the raw id never leaves the computer.</summary>
    public const string DeviceSalt = "precinct-device-v1";

    public const string DatabaseFile = "cloud.db";
    public const string InstallIdFile = "install-id";
    public const string SigningKeyFile = "cloud-signing.key";

    private readonly IDisposable? owned;

    private CloudConnection(ICloudBackend? backend, string deviceId, IDisposable? owned, string signInKey = "")
    {
        Backend = backend;
        DeviceId = deviceId;
        SignInKey = signInKey;
        this.owned = owned;
    }

    /// <summary>The environment variable with the sign-in key of a standalone service (its setting Cloud:SignInTokenKey).</summary>
    public const string SignInKeyVariable = "PRECINCT_SIGNIN_KEY";

    /// <summary>The key the simulated sign-ins sign their tokens with: the one the cloud checks them with.</summary>
    public string SignInKey { get; }

    public ICloudBackend? Backend { get; }

    public string DeviceId { get; }

    /// <summary>Opens the cloud for the data folder, every answer held back by <paramref name="delay"/> (none by default).</summary>
    public static CloudConnection Open(Uri? serviceUrl, string dataDir, Action<string> warn, TimeSpan delay, string machineIdPath = "/etc/machine-id")
    {
        var connection = Open(serviceUrl, dataDir, warn, machineIdPath);
        if (delay <= TimeSpan.Zero || connection.Backend is null)
        {
            return connection;
        }

        var slow = new DelayedCloudBackend(connection.Backend, delay);
        return new CloudConnection(slow, connection.DeviceId, slow, connection.SignInKey);
    }

    /// <summary>Opens the cloud for the data folder; a cloud that can't be opened leaves the game on its local save, with a warning.</summary>
    public static CloudConnection Open(Uri? serviceUrl, string dataDir, Action<string> warn, string machineIdPath = "/etc/machine-id")
    {
        string deviceId = DeviceIdFor(dataDir, machineIdPath, warn);
        var options = new CloudOptions();
        if (serviceUrl is not null)
        {
            return new CloudConnection(HttpCloudBackend.ForService(serviceUrl, options.TitleId), deviceId, null, Environment.GetEnvironmentVariable(SignInKeyVariable) ?? "");
        }

        try
        {
            options = options with { SignInTokenKey = SigningKey(dataDir) };
            var backend = InProcessCloudBackend.OpenAsync(Path.Combine(dataDir, DatabaseFile), options, TimeProvider.System).GetAwaiter().GetResult();
            return new CloudConnection(backend, deviceId, backend, options.SignInTokenKey);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            warn("The cloud copy of the save could not be opened (" + ex.Message + "); the game plays on its local save only.");
            return new CloudConnection(null, deviceId, null);
        }
    }

    /// <summary>The machine id hashed with our salt; where there is none, a random install id kept in the data folder.</summary>
    public static string DeviceIdFor(string dataDir, string machineIdPath, Action<string> warn)
    {
        try
        {
            if (File.Exists(machineIdPath) && File.ReadAllText(machineIdPath).Trim() is { Length: > 0 } machineId)
            {
                return Cloud.Core.DeviceId.FromMachineId(machineId, DeviceSalt);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warn("The machine id could not be read (" + ex.Message + "); an install id stands in.");
        }

        return ReadOrCreate(Path.Combine(dataDir, InstallIdFile), Cloud.Core.DeviceId.NewInstallId);
    }

    /// <summary>The key the embedded cloud checks sign-in tokens with: made once for this data folder, never written in the code.</summary>
    public static string SigningKey(string dataDir) =>
        ReadOrCreate(Path.Combine(dataDir, SigningKeyFile), () => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)));

    private static string ReadOrCreate(string path, Func<string> make)
    {
        if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } kept)
        {
            return kept;
        }

        string value = make();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, value + "\n");
        return value;
    }

    public void Dispose() => owned?.Dispose();
}
