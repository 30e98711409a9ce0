using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// Base of the scene-component singletons. A component registers itself as its type's instance when it is
/// created; a later one replaces it without a word. <see cref="Instance"/> reads null once the registered
/// component is destroyed, and never creates one.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static T? _theInstance;

    public static T? Instance => _theInstance.Alive() ? _theInstance : null;

    /// <summary>Registers the component; derived classes that extend this call the base first.</summary>
    protected override void OnCreate()
    {
        if (_theInstance is null)
            SingletonRegistry.Track(static () => _theInstance = null);
        _theInstance = this as T;
    }
}
