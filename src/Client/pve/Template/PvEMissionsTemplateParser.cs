using System.Collections;
using CardClient.Engine;
using CardClient.Engine.Rest;
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.PvE;

/// <summary>
/// The mission template: named pages of named rows, fetched from the mission server and cached with its
/// version in the key-value store. At every boot the server is asked whether the cached copy is current
/// ("-1"); either the cached copy or the fresh one is parsed over frames, page after page. A template is
/// cached only once its text has been read whole as a template document; a cached copy that no longer
/// reads is dropped and fetched again; a reply that holds no template is the mission client's error.
/// </summary>
public sealed partial class PvEMissionsTemplateParser
{
    public const string STORED_VERSION_KEY = "PvETemplateVersion";
    public const string STORED_DATA_KEY = "PvETemplateData";
    public const string INVALID_TEMPLATE_VERSION = "-1";
    public const string _TemplatePath = "Template";

    public const string Page_Missions = "DT_MissionStage";
    public const string Page_MissionSet = "DT_MissionSet";
    public const string Page_Regions = "DT_Regions";
    public const string Page_SubRegions = "DT_SubRegions";
    public const string Page_Slots = "DT_Slots";
    public const string Page_SlotXP = "DT_SlotXP";
    public const string Page_Synergies = "DT_Synergies";
    public const string Page_Rewards = "DT_Rewards";
    public const string Page_RewardSets = "DT_RewardSets";
    public const string Page_Intel = "DT_Intel";
    public const string Page_NameMap = "DT_NameMap";
    public const string Page_Conditionals = "DT_Conditionals";
    public const string Page_Reputation = "DT_Reputation";

    public enum eTemplateData
    {
        MissionData = 0,
        Count = 1,
    }

    private sealed class Flags
    {
        public bool HasMissionDataToParse;
        public bool NeedToLoopToPrepareServerData = true;
        public JObject? ServerData;
    }

    private static readonly RunScoped<PvEMissionsTemplateParser?> me = new(() => null);
    private static readonly RunScoped<Flags> flags = new(() => new Flags());

    public readonly Dictionary<string, TemplatePage> _Pages = new(StringComparer.OrdinalIgnoreCase);
    public readonly bool[] TemplateDataRead = new bool[(int)eTemplateData.Count];
    public string JSON = string.Empty;

    private readonly Action<IEnumerator> _run;
    private bool _refetched;

    /// <summary>A parser whose routines run through <paramref name="run"/> (the mission client's by default).</summary>
    public PvEMissionsTemplateParser(Action<IEnumerator>? run = null)
    {
        _run = run ?? (routine => PvEClientManager.StartPvERoutine(routine));
        MissionsReceiveSuccess = OnMissionsReceived;
        MissionsReceiveFail = static (_, _) => PvEClientManager.FailedRequestMissionTemplateData();
    }

    /// <summary>The parser of the running mission client; tests and benchmarks may install one they read.</summary>
    public static PvEMissionsTemplateParser? Me
    {
        get => me.Value;
        set => me.Value = value;
    }

    public RestCallback MissionsReceiveSuccess { get; }
    public RestCallback MissionsReceiveFail { get; }

    /// <summary>The server confirmed the cached copy.</summary>
    public static bool HasMissionDataToParse() => flags.Value.HasMissionDataToParse;

    /// <summary>The last "/missions" reply.</summary>
    public static JObject? serverData => flags.Value.ServerData;

    /// <summary>Makes the parser, sends the version check and yields a frame; it does not wait for the reply.</summary>
    public static IEnumerator Init()
    {
        flags.Value = new Flags();
        var parser = new PvEMissionsTemplateParser();
        me.Value = parser;
        parser.ReadMissionData();
        yield return null;
    }

    public static void Shutdown() => me.Value = null;

    public static bool IsDataRead(eTemplateData kind) => me.Value is { } parser && parser.TemplateDataRead[(int)kind];

    public static TemplatePage? Page(string? pageName) => me.Value?.FindPage(pageName);

    public static TemplateRow? Row(string? pageName, string? rowName) => me.Value?.FindRow(pageName, rowName);

    public static int Int(string pageName, string rowName, string column, int defaultValue) =>
        Row(pageName, rowName)?.Int(column, defaultValue) ?? defaultValue;

    public TemplatePage? FindPage(string? pageName)
    {
        if (string.IsNullOrEmpty(pageName))
            return null;
        if (_Pages.TryGetValue(pageName, out var page))
            return page;
        GameDebug.Warning("Template: Failed to get page: pageName={0}", pageName);
        return null;
    }

    public TemplateRow? FindRow(string? pageName, string? rowName)
    {
        if (string.IsNullOrEmpty(pageName) || string.IsNullOrEmpty(rowName))
            return null;
        if (!_Pages.TryGetValue(pageName, out var page))
        {
            GameDebug.Warning("Template: Failed to get row : [Page Not Found={0}] [Row={1}]", pageName, rowName);
            return null;
        }
        var row = page.Row(rowName);
        if (row is null)
            GameDebug.Warning("Template: Failed to get row : [Page={0}] [Row Not Found={1}]", pageName, rowName);
        return row;
    }

    /// <summary>The SHA-256 digest of the text's UTF-8 bytes as 64 lower-case hex digits.</summary>
    public string GetHashSha256(string text) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    /// <summary>The template document in <paramref name="text"/>, or none when the text is not one JSON object.</summary>
    public static JObject? ReadDocument(string? text) =>
        string.IsNullOrEmpty(text) ? null : JsonMapper.TryParse(text) as JObject;

    /// <summary>
    /// A parser holding every page of the document, read at once (no frames, no store, no server): for
    /// tests, tools and measurements. None when the text is not a template document.
    /// </summary>
    public static PvEMissionsTemplateParser? ReadNow(string? text)
    {
        if (ReadDocument(text) is not { } pages)
            return null;
        var parser = new PvEMissionsTemplateParser(RunToEnd);
        RunToEnd(parser.ParseTemplateData(pages));
        return parser;
    }

    /// <summary>Runs a routine and every routine it yields to their ends, ignoring its waits.</summary>
    public static void RunToEnd(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
                stack.Push(nested);
        }
    }
}
