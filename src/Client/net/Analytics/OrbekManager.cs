using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The analytics hook. Callers hand it events; it assembles each event's record and drops it, since the
/// client has no analytics transport. Only the bundle-download event exists so far.
/// </summary>
public sealed class OrbekManager : Singleton<OrbekManager>
{
    /// <summary>A bundle download starting (<paramref name="begin"/> true) or ending.</summary>
    public void ReportBundleLoading(string bundle, bool begin)
    {
        if (string.IsNullOrEmpty(bundle))
            return;
        _ = new Dictionary<string, object>
        {
            ["bundle "] = bundle,
            ["isStart "] = begin,
        };
    }
}
