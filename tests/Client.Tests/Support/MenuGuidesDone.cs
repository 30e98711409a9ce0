using CardClient.Engine.Storage;
using CardClient.Tutorial;

namespace CardClient.Tests.Support;

/// <summary>
/// A returning player whose menu guides are done: the store's guided purchase, the hangar's guide and the
/// first battle. Its menu is free of the advisor, so the tests that are not about the guides reach every
/// button. The guides' own tests start from a new player instead.
/// </summary>
public static class MenuGuidesDone
{
    public const Tutorials Flags = Tutorials.StoreTutorial | Tutorials.HangarTutorial | Tutorials.BattleTutorial;

    public static void Set() => TutorialManager.SetCompletedTutorial(Flags);

    /// <summary>The same for a client started on a data folder of its own: its stored flags before it starts, the others kept.</summary>
    public static void InDataFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        var store = new KeyValueStore(Path.Combine(folder, Engine.EngineRuntime.StoreFileName));
        store.SetInt(TutorialManager.STORED_TUTORIAL_KEY, store.GetInt(TutorialManager.STORED_TUTORIAL_KEY) | (int)Flags);
        store.Save();
    }
}
