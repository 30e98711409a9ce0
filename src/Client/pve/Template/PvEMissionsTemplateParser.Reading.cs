using System.Collections;
using CardClient.Engine;
using CardClient.Engine.Rest;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.PvE;

// The version check, the reply, the cached copy and the frame-spread parse of the pages.
public sealed partial class PvEMissionsTemplateParser
{
    /// <summary>Sends "/missions" with the stored version (empty when none is stored).</summary>
    public void ReadMissionData()
    {
        var version = EngineRuntime.Current.Store.GetString(STORED_VERSION_KEY, string.Empty);
        PvEServerManager.Send(new OperationGetMissionData { shaHash = version }, MissionsReceiveSuccess, MissionsReceiveFail);
    }

    private void OnMissionsReceived(RestOperation operation, RestResponse response)
    {
        var text = (operation as BaseOperation)?.Result ?? response.Text;
        var reply = ReadDocument(text);
        flags.Value.ServerData = reply;
        if (reply is null)
        {
            Refuse("the reply is not a JSON object: " + Shorten(text));
            return;
        }
        var version = reply.TryGetValue("Version", out var v) && v.Type == JTokenType.String ? (string)v! : string.Empty;
        if (version == INVALID_TEMPLATE_VERSION)
        {
            if (_refetched)
            {
                // Asked again without a version, the server still points at a copy that does not read.
                Refuse("the server confirms a cached template that cannot be read");
                return;
            }
            flags.Value.HasMissionDataToParse = true;
            GameDebug.Info("PvE:Template:Local mission data okay to use!");
            flags.Value.NeedToLoopToPrepareServerData = false;
            return;
        }

        var data = reply.TryGetValue("Data", out var d) && d.Type == JTokenType.String ? (string)d! : string.Empty;
        if (ReadDocument(data) is not { } pages)
        {
            Refuse("the template of version \"" + version + "\" is not a JSON object");
            return;
        }
        flags.Value.NeedToLoopToPrepareServerData = false;
        var store = EngineRuntime.Current.Store;
        store.SetString(STORED_VERSION_KEY, version);
        store.SetString(STORED_DATA_KEY, data);
        GameDebug.Info("PvE:Template:Local mission data bad! Using data the server sent back.");
        _run(ParseTemplateData(pages));
    }

    /// <summary>Parses the cached copy once the server has confirmed it; a fresh template is parsed by its reply.</summary>
    public static IEnumerator ParseInvalidTemplateData()
    {
        while (true)
        {
            while (flags.Value.NeedToLoopToPrepareServerData)
                yield return new WaitForEndOfFrame();
            if (!flags.Value.HasMissionDataToParse || me.Value is not { } parser)
                yield break;
            flags.Value.HasMissionDataToParse = false;
            var store = EngineRuntime.Current.Store;
            parser.JSON = store.GetString(STORED_DATA_KEY, string.Empty);
            yield return new WaitForEndOfFrame();
            if (ReadDocument(parser.JSON) is { } pages)
            {
                parser._run(parser.ParseTemplateData(pages));
                yield return null;
                yield break;
            }
            // The cached copy does not read: drop it and ask for the whole template.
            GameDebug.Warning("PvE:Template:The cached template cannot be read; asking the server for it again.");
            parser.JSON = string.Empty;
            store.DeleteKey(STORED_VERSION_KEY);
            store.DeleteKey(STORED_DATA_KEY);
            parser._refetched = true;
            flags.Value.NeedToLoopToPrepareServerData = true;
            parser.ReadMissionData();
        }
    }

    /// <summary>Adds every page in document order, each read whole before the next; then the data counts as read.</summary>
    public IEnumerator ParseTemplateData(JObject? pages)
    {
        if (pages is null)
        {
            JSON = string.Empty;
            yield break;
        }
        foreach (var member in pages.Properties())
            yield return AddPage(member.Name, member.Value as JObject);
        TemplateDataRead[(int)eTemplateData.MissionData] = true;
        JSON = string.Empty;
    }

    private IEnumerator AddPage(string name, JObject? data)
    {
        if (data is null || string.IsNullOrEmpty(name))
            yield break;
        var page = new TemplatePage(name, data, _run);
        if (!_Pages.TryAdd(name, page))
        {
            GameDebug.Warning("Failed to add Template Page={0}. Duplicate page name.", name);
            yield break;
        }
        while (!page.IsInitialized)
            yield return null;
    }

    private void Refuse(string why)
    {
        GameDebug.Error("PvE:Template:No usable mission template: {0}", why);
        flags.Value.NeedToLoopToPrepareServerData = false;
        PvEClientManager.FailedRequestMissionTemplateData();
    }

    private static string Shorten(string? text) => text is null ? "(none)" : text.Length <= 80 ? text : text[..80] + "...";
}
