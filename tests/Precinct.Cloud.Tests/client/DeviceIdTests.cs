/*
 * Checks that device ids are repeatable, depend on both the machine id and the salt, and pass the
 * service's own validity check.
 */
using Precinct.Cloud.Core;

namespace Precinct.Cloud.Tests.client;

public class DeviceIdTests
{
    [Fact]
    public void The_device_id_is_a_salted_hash_of_the_machine_id_that_the_service_takes()
    {
        const string machine = "4c4c4544003310348038b4c04f4d3132";

        var id = DeviceId.FromMachineId(machine, "precinct");

        // A trailing newline, which a machine id read from a text file can carry, must not change
        // the id.
        Assert.Equal(id, DeviceId.FromMachineId(machine + "\n", "precinct"));
        Assert.NotEqual(id, DeviceId.FromMachineId(machine, "another-game"));
        // Only the last digit differs, 3 instead of 2.
        Assert.NotEqual(id, DeviceId.FromMachineId("4c4c4544003310348038b4c04f4d3133", "precinct"));
        Assert.DoesNotContain(machine, id, StringComparison.Ordinal);
        Assert.True(DeviceId.IsValid(id, new CloudOptions().MaxDeviceIdLength));
    }

    [Fact]
    public void Install_ids_differ_and_the_service_takes_them()
    {
        var first = DeviceId.NewInstallId();

        Assert.NotEqual(first, DeviceId.NewInstallId());
        Assert.True(DeviceId.IsValid(first, new CloudOptions().MaxDeviceIdLength));
    }
}
