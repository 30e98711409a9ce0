/*
 * Gives the launch tests a loopback port to listen on, temporary folders, a server-address file
 * and a polling wait. A test puts its port in an address file under its own folder, waits for the
 * launched server, then deletes the folder.
 */
using System.Net;
using System.Net.Sockets;

namespace CardClient.Tests.Launch;

/// <summary>Free ports and server-address files for the launch tests.</summary>
internal static class LaunchFixtures
{
    public static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The listener is stopped before the return
        // so that the caller can bind the port; nothing reserves it in between.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>A folder holding a server-address file whose game server is that address.</summary>
    public static string AddressFolder(string parent, string serverAddress)
    {
        var folder = Path.Combine(parent, "StreamingAssets");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "serverAddresses.json"),
            "{\"addresses\":[{\"serverAddress\":\"" + serverAddress + "\",\"chatAddress\":\"127.0.0.1\"}]}");
        return folder;
    }

    public static string TempFolder(string what)
    {
        var folder = Path.Combine(Path.GetTempPath(), what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// An IOException is swallowed, so a folder that is already gone does not fail the test that
    /// cleans up.
    /// </summary>
    public static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Waits, in real time, for a condition that another process settles.</summary>
    public static bool Eventually(Func<bool> condition, TimeSpan bound)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < bound)
        {
            if (condition())
                return true;
            Thread.Sleep(50);
        }
        // One last check counts a condition that came true during the final sleep.
        return condition();
    }
}
