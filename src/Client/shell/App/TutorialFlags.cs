using CardClient.Engine.Storage;

namespace CardClient.Shell;

/// <summary>
/// The stored tutorial flags ("TUTORIALS_COMPLETE", a bit mask; a missing key reads 0): which one-time
/// tips and steps this installation has already seen.
/// </summary>
public static class TutorialFlags
{
    /// <summary>The starting-hand redraw's tip.</summary>
    public const int MulliganTip = 4;

    /// <summary>True when any of the bits is set.</summary>
    public static bool HasCompleted(KeyValueStore store, int bits) => (store.GetInt(FirstMatchFlag.StoreKey) & bits) != 0;

    public static void SetCompleted(KeyValueStore store, int bits) =>
        store.SetInt(FirstMatchFlag.StoreKey, store.GetInt(FirstMatchFlag.StoreKey) | bits);
}
