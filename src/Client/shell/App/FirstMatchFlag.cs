using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// Whether the scripted first match has been played: the tutorial's answer once it is linked; until then
/// the first-match bit (1) of the stored tutorial flags "TUTORIALS_COMPLETE" (a missing key reads 0).
/// </summary>
public static class FirstMatchFlag
{
    public const string StoreKey = "TUTORIALS_COMPLETE";
    public const int FirstUserExperience = 1;

    /// <summary>The seed of the first match's random source.</summary>
    public const int Seed = 1;

    /// <summary>Marks the first match as played, in the stored flags.</summary>
    public static void Set() => Set(EngineRuntime.Current.Store);

    /// <summary>Marks the first match as played in this store, the other flags kept.</summary>
    public static void Set(Engine.Storage.KeyValueStore store) => store.SetInt(StoreKey, store.GetInt(StoreKey) | FirstUserExperience);

    /// <summary>The first match is played again at the next start, the other flags kept.</summary>
    public static void Clear(Engine.Storage.KeyValueStore store) => store.SetInt(StoreKey, store.GetInt(StoreKey) & ~FirstUserExperience);

    public static bool IsSet => ShellLinks.Tutorial?.HasCompletedFirstMatch
        ?? (EngineRuntime.HasCurrent && (EngineRuntime.Current.Store.GetInt(StoreKey) & FirstUserExperience) != 0);
}
