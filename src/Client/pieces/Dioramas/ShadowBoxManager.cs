using CardClient.Engine;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Pieces;

/// <summary>
/// The registry of diorama data: every data file of the built-in resource folder "ShadowBoxData", read
/// once at start-up. A file that does not read is logged and left out.
/// </summary>
public sealed class ShadowBoxManager : Singleton<ShadowBoxManager>
{
    public const string SHADOWBOXDATA_RESOURCE_FOLDER = "ShadowBoxData\\";

    private ShadowBoxData[] shadowboxDatas = Array.Empty<ShadowBoxData>();

    public IReadOnlyList<ShadowBoxData> ShadowboxDatas => shadowboxDatas;

    public void Load()
    {
        var resources = EngineRuntime.Current.Resources;
        var loaded = new List<ShadowBoxData>();
        foreach (var file in resources.List(SHADOWBOXDATA_RESOURCE_FOLDER, ".json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var text = resources.ReadText(file);
            ShadowBoxData? data = null;
            string? error = "the file is missing";
            if (text is null || !JsonMapper.TryRead(text, out data, out error))
            {
                GameDebug.Error("The diorama data {0} could not be read: {1}", file, error);
                continue;
            }
            data.Name = name;
            loaded.Add(data);
        }
        shadowboxDatas = loaded.ToArray();
    }

    /// <summary>The first data asset named <paramref name="lookup"/>; none when there is none.</summary>
    public ShadowBoxData? Find(string? lookup)
    {
        foreach (var data in shadowboxDatas)
        {
            if (string.Equals(data.Name, lookup, StringComparison.Ordinal))
                return data;
        }
        return null;
    }
}
