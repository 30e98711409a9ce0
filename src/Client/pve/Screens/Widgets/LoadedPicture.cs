using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// One picture asset loaded by name for a widget: a new name gives the old one back, and a release gives
/// back what is held; an answer for a name no longer wanted is given back at once.
/// </summary>
public sealed class LoadedPicture
{
    private string? _name;

    public string? Name => _name;

    /// <summary>Loads the picture; the callback gets the texture, or none when the asset is no picture.</summary>
    public void Load(string name, Action<Texture?> loaded)
    {
        Release();
        _name = name;
        UIServices.Content.LoadAsset(name, asset =>
        {
            if (_name != name)
                return;
            // A name no bundle lists is answered with nothing, and holds nothing to give back.
            if (asset is null)
                _name = null;
            loaded(asset as Texture);
        });
    }

    public void Release()
    {
        if (_name is null)
            return;
        var name = _name;
        _name = null;
        UIServices.Content.UnloadAsset(name, null);
    }
}
