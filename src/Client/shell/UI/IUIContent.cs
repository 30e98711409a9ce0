using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// What the screen states load: scenes, all the assets of a bundle, and single assets (screen and dialog
/// templates are nodes). Each load reports on a later frame through its callback; an unload handed the
/// same callback also stops a load of that name that has not reported yet. The asset pipeline takes this
/// place once it exists; until then <see cref="CodeContent"/> serves templates built in code.
/// </summary>
public interface IUIContent
{
    /// <summary>A load has not reported yet.</summary>
    bool IsLoading { get; }

    /// <summary>Loads a scene in place of the loaded ones (scenes kept across loads stay).</summary>
    void LoadScene(string name, Action<string, bool>? loaded);

    void UnloadScene(string name, Action<string, bool>? loaded);

    void LoadAllAssets(string bundle, Action<object[]?>? loaded);

    void UnloadAllAssets(string bundle, Action<object[]?>? loaded);

    void LoadAsset(string name, Action<object?>? loaded);

    void UnloadAsset(string name, Action<object?>? loaded);

    /// <summary>Releases what nobody holds any more.</summary>
    void UnloadUnusedAssets();

    /// <summary>The per-frame step, where loads report.</summary>
    void Update();
}
