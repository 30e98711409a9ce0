using CardClient.Engine.Bundles;
using CardClient.Shell;

namespace CardClient.Tests.Pieces;

/// <summary>
/// The client's content for the piece tests: the shipped bundles opened in place, answered at the next
/// content step, or held back until the test lets them go. A test can hide assets (answered with
/// nothing), and reads which loads were made, which were withdrawn before their answer, and how many
/// references each asset holds.
/// </summary>
public sealed class PieceContent(IReadOnlyList<AssetBundle> bundles) : IUIContent
{
    private readonly List<(string Name, Action<object?>? Loaded)> _pending = new();
    private readonly Dictionary<string, int> _references = new(StringComparer.Ordinal);

    public bool Hold { get; set; }
    public HashSet<string> Hidden { get; } = new(StringComparer.Ordinal);
    public List<string> Loads { get; } = new();
    public List<string> Withdrawn { get; } = new();

    public bool IsLoading => _pending.Count > 0;

    public int ReferencesOf(string name) => _references.GetValueOrDefault(name);

    public int PendingOf(string name) => _pending.Count(p => p.Name == name);

    public void LoadScene(string name, Action<string, bool>? loaded) => loaded?.Invoke(name, false);

    public void UnloadScene(string name, Action<string, bool>? loaded)
    {
    }

    public void LoadAllAssets(string bundle, Action<object[]?>? loaded) => loaded?.Invoke(null);

    public void UnloadAllAssets(string bundle, Action<object[]?>? loaded)
    {
    }

    public void LoadAsset(string name, Action<object?>? loaded)
    {
        Loads.Add(name);
        _pending.Add((name, loaded));
    }

    public void UnloadAsset(string name, Action<object?>? loaded)
    {
        var i = _pending.FindIndex(p => p.Name == name && Equals(p.Loaded, loaded));
        if (i >= 0)
        {
            _pending.RemoveAt(i);
            Withdrawn.Add(name);
            return;
        }
        if (_references.TryGetValue(name, out var held))
            _references[name] = held - 1;
    }

    public void UnloadUnusedAssets()
    {
    }

    public void Update()
    {
        if (!Hold)
            Answer();
    }

    /// <summary>Answers every load made so far.</summary>
    public void Answer()
    {
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var (name, loaded) in due)
        {
            var asset = Hidden.Contains(name) ? null : bundles.FirstOrDefault(b => b.Contains(name))?.LoadAsset(name);
            if (asset is not null)
                _references[name] = _references.GetValueOrDefault(name) + 1;
            loaded?.Invoke(asset);
        }
    }
}
