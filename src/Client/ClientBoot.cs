using CardClient.Engine;
using CardClient.Net;

namespace CardClient;

/// <summary>Puts the client's first scene into a fresh engine runtime.</summary>
public static class ClientBoot
{
    public const string FirstSceneName = "Startup";

    public static Scene Start(EngineRuntime runtime)
    {
        // The REST operations' base-address keys resolve through the table the server-address file fills.
        runtime.RestAddresses = RestBaseAddresses.Get;
        return runtime.World.LoadScene(FirstSceneName, scene =>
        {
            var boot = scene.CreateNode("Boot").AddComponent<BootScreen>();
            boot.Caption = $"{ClientProgram.WindowTitle} {runtime.Device.AppVersion}";
        });
    }
}
