using CardClient.Engine.Storage;
using CardClient.Shell;

namespace CardClient.Tests.Support;

/// <summary>
/// A device that has played the first match: a fresh start-up then goes on to the sign-in road and the main
/// screen. The boots of the tests that are not about the first match start from here.
/// </summary>
public static class FirstMatchPlayed
{
    public static void On(KeyValueStore store) => FirstMatchFlag.Set(store);

    /// <summary>The same for a client started on a data folder of its own: its stored flags before it starts.</summary>
    public static void InDataFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        var store = new KeyValueStore(Path.Combine(folder, Engine.EngineRuntime.StoreFileName));
        On(store);
        store.Save();
    }
}
