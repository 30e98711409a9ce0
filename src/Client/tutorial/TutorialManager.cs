using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Tutorial;

/// <summary>
/// The tutorial's scene singleton. Its class-wide flag operations work before and without the component:
/// the flags belong to the device and live in the key-value store under <see cref="STORED_TUTORIAL_KEY"/>
/// (an absent key reads 0); each operation reads and writes the store at once, nothing is cached.
/// </summary>
public sealed partial class TutorialManager : SingletonComponent<TutorialManager>
{
    public const string STORED_TUTORIAL_KEY = "TUTORIALS_COMPLETE";

    /// <summary>True when any bit of the flag is stored (so a combined flag answers for any of its parts).</summary>
    public static bool HasCompletedTutorial(Tutorials flag) => (Stored & (int)flag) > 0;

    public static void SetCompletedTutorial(Tutorials flag) => Stored |= (int)flag;

    public static void ClearCompletedTutorial(Tutorials flag) => Stored &= ~(int)flag;

    public static void ClearCompletedTutorials() => Stored = 0;

    /// <summary>Every tutorial done: the old value is replaced.</summary>
    public static void MarkAllTutorialsComplete() => Stored = (int)Tutorials.AllTutorials;

    private static int Stored
    {
        get => EngineRuntime.Current.Store.GetInt(STORED_TUTORIAL_KEY);
        set => EngineRuntime.Current.Store.SetInt(STORED_TUTORIAL_KEY, value);
    }
}
