/*
 * Checks SystemDevice on the real machine: reachability, the device id kept in the data folder,
 * and free space as seen through a headless host. Expected values are mostly read from the device,
 * the files or DriveInfo, because they differ from one machine to the next. Each test has a folder
 * name of its own, deleted afterwards if something created it.
 */
using CardClient.Engine.Hosting;
using CardClient.Engine.Platform;

namespace CardClient.Engine.Tests.Hosting;

public sealed class SystemDeviceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "system-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/")]
    [InlineData("http://127.0.0.53/")]
    [InlineData("http://[::1]:8080/")]
    [InlineData("http://localhost/")]
    public void A_server_on_this_machine_is_reachable_without_any_network_interface(string address)
    {
        var device = new SystemDevice(_folder);

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, ((IDeviceServices)device).ReachabilityOf(new Uri(address)));
    }

    [Theory]
    [InlineData("http://192.0.2.1/")]
    [InlineData("https://example.com/")]
    public void A_server_elsewhere_is_as_reachable_as_the_interface_list_says(string address)
    {
        var device = new SystemDevice(_folder);

        // Compared with the device's own reading, so the test holds with or without a network.
        Assert.Equal(device.InternetReachability, ((IDeviceServices)device).ReachabilityOf(new Uri(address)));
    }

    [Fact]
    public void Each_data_folder_keeps_a_device_id_of_its_own()
    {
        var first = Path.Combine(_folder, "first");
        var second = Path.Combine(_folder, "second");

        var id = new SystemDevice(first).DeviceId;

        // A new device on the same folder must read the stored id back instead of making another.
        Assert.Equal(id, new SystemDevice(first).DeviceId);
        Assert.NotEqual(id, new SystemDevice(second).DeviceId);
        Assert.Equal(id, File.ReadAllText(Path.Combine(first, "device-id")));
    }

    [Fact]
    public void A_headless_host_on_the_real_device_reports_the_free_space_of_the_data_folder_s_own_file_system()
    {
        // Shared memory is a file system of its own on Linux, of another size than the root's.
        var folder = OperatingSystem.IsLinux() && Directory.Exists("/dev/shm") ? Path.Combine("/dev/shm", Path.GetFileName(_folder)) : _folder;
        try
        {
            using var host = new HeadlessHost(dataFolder: folder, device: new SystemDevice(folder));
            var free = host.Runtime.Device.FreeStorageMB;

            var disk = new DriveInfo(folder);
            // Other programs may write between the two readings, so the lower bound allows 64 MB
            // of drift.
            Assert.InRange(free, disk.AvailableFreeSpace / (1024 * 1024) - 64, disk.TotalSize / (1024 * 1024));
            Assert.NotEqual("test-device-0001", host.Runtime.Device.DeviceId);
            Assert.Throws<InvalidOperationException>(() => host.Device);
        }
        finally
        {
            // Dispose removes only _folder, so a folder under /dev/shm has to be deleted here. The
            // host is disposed before this runs.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
