using CardClient.Engine.Content;
using CardClient.Shell;
using Newtonsoft.Json;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// The SDK's settings, the resource "PellixInfo" ("PellixInfo.json" in the client's resources). All are
/// deployment settings: the service's base address (a request's address is this followed by the
/// operation's path), the service id, the common request key (32 hexadecimal digits) and how long one
/// request may take before it fails.
/// </summary>
public sealed class PellixInfoObject
{
    public const string ResourceName = "PellixInfo";
    public const float DefaultRequestTimeoutSeconds = 30f;

    public string? PellixUrl;
    public string? ServiceId;
    public string? CommonAesKey;
    public float RequestTimeoutSeconds = DefaultRequestTimeoutSeconds;

    /// <summary>The settings from the resources; none when the file is missing or is not a settings record.</summary>
    public static PellixInfoObject? Load(ResourceFolder resources)
    {
        var text = resources.ReadText(ResourceName + ".json");
        if (text is null)
            return null;
        try
        {
            return JsonConvert.DeserializeObject<PellixInfoObject>(text);
        }
        catch (JsonException e)
        {
            // The message names the position, never the values.
            GameDebug.Error("[PELLIX] PellixInfo is not a settings record: {0}", e is JsonReaderException r ? $"line {r.LineNumber}, position {r.LinePosition}" : e.GetType().Name);
            return null;
        }
    }
}
