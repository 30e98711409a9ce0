using CardClient.Engine.Bundles;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The client's content served from bundles opened in place, for the sample screens shown without a
/// content host: an asset by name from the first bundle that holds it, reported at the next step; a name
/// no bundle holds is answered with nothing. Scenes and whole-bundle loads are not served here.
/// </summary>
internal sealed class OpenedBundleContent(IReadOnlyList<AssetBundle> bundles) : IUIContent
{
    private readonly List<(string Name, Action<object?>? Loaded)> _pending = new();
    private readonly List<(string Name, Action<object?>? Loaded)> _due = new();

    public bool IsLoading => _pending.Count > 0;

    public void LoadScene(string name, Action<string, bool>? loaded) => loaded?.Invoke(name, false);

    public void UnloadScene(string name, Action<string, bool>? loaded)
    {
    }

    public void LoadAllAssets(string bundle, Action<object[]?>? loaded) => loaded?.Invoke(null);

    public void UnloadAllAssets(string bundle, Action<object[]?>? loaded)
    {
    }

    public void LoadAsset(string name, Action<object?>? loaded) => _pending.Add((name, loaded));

    public void UnloadAsset(string name, Action<object?>? loaded)
    {
        var i = _pending.FindIndex(p => p.Name == name && Equals(p.Loaded, loaded));
        if (i >= 0)
            _pending.RemoveAt(i);
    }

    public void UnloadUnusedAssets()
    {
    }

    public void Update()
    {
        if (_pending.Count == 0)
            return;
        _due.AddRange(_pending);
        _pending.Clear();
        foreach (var (name, loaded) in _due)
        {
            object? asset = null;
            foreach (var bundle in bundles)
            {
                if (bundle.Contains(name))
                {
                    asset = bundle.LoadAsset(name);
                    break;
                }
            }
            if (asset is null)
                GameDebug.Warning("No opened bundle holds the asset {0}", name);
            loaded?.Invoke(asset);
        }
        _due.Clear();
    }
}
