namespace CardClient.Shell;

/// <summary>
/// Base of the plain manager singletons: <see cref="Instance"/> makes the one object on first read and
/// keeps it for the rest of the run.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new T();
                SingletonRegistry.Track(() => instance = null);
            }
            return instance;
        }
    }
}

/// <summary>Lets test fixtures start every run of the client afresh, as a new process would.</summary>
internal static class SingletonRegistry
{
    private static readonly List<Action> Resets = new();

    internal static void Track(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
            Resets.Clear();
        }
        foreach (var reset in resets)
            reset();
    }
}
