/*
 * Covers how the game picks and identifies its cloud: the address option, the device id, and the
 * embedded cloud's database and signing key. Each test works in a temporary folder of its own,
 * created by the constructor and deleted with its contents by Dispose.
 */
using Precinct.Desktop;
using Precinct.Desktop.Platform;

namespace Precinct.Desktop.Tests.Platform;

public sealed class CloudConnectionTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "precinct-cloudconn-" + Guid.NewGuid().ToString("N"));

    public CloudConnectionTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("https://cloud.example.org/", true)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("not a url", false)]
    public void The_cloud_option_takes_only_a_web_address(string url, bool taken)
    {
        var o = LaunchOptions.Parse(new[] { "--cloud", url }, out var error);
        Assert.Equal(taken, error is null);
        if (taken)
        {
            // Compared as Uri values, so both texts go through the same normalisation.
            Assert.Equal(new Uri(url), o!.CloudUrl);
        }
    }

    [Fact]
    public void The_device_id_hashes_the_machine_id_and_without_one_keeps_a_random_install_id()
    {
        string machineId = Path.Combine(folder, "machine-id");
        File.WriteAllText(machineId, "0123456789abcdef0123456789abcdef\n");
        string hashed = CloudConnection.DeviceIdFor(folder, machineId, _ => { });
        Assert.Equal(64, hashed.Length);
        // The raw machine id must not show through in the id.
        Assert.DoesNotContain("0123456789abcdef", hashed);
        Assert.Equal(hashed, CloudConnection.DeviceIdFor(folder, machineId, _ => { }));

        string missing = Path.Combine(folder, "no-machine-id");
        string install = CloudConnection.DeviceIdFor(folder, missing, _ => { });
        // The length tells the cases apart: 64 characters for a hash, 32 for an install id.
        Assert.Equal(32, install.Length);
        // A random id can repeat only if the first call stored it, in the file checked next.
        Assert.Equal(install, CloudConnection.DeviceIdFor(folder, missing, _ => { }));
        Assert.True(File.Exists(Path.Combine(folder, CloudConnection.InstallIdFile)));
    }

    [Fact]
    public void The_embedded_cloud_opens_on_a_file_in_the_data_folder_with_a_key_of_its_own()
    {
        // A null address selects the embedded cloud; the block closes it before Dispose deletes
        // its folder.
        using (var cloud = CloudConnection.Open(null, folder, _ => { }, Path.Combine(folder, "none")))
        {
            Assert.NotNull(cloud.Backend);
            Assert.Equal(64, cloud.SignInKey.Length);
        }

        Assert.True(File.Exists(Path.Combine(folder, CloudConnection.DatabaseFile)));
        // Two calls agree only if the key is kept between them.
        Assert.Equal(CloudConnection.SigningKey(folder), CloudConnection.SigningKey(folder));
    }
}
