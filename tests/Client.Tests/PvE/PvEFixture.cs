using CardClient.Net;
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.PvE;

/// <summary>Small mission templates written in tests, the shipped template and rule set, and owned cards made from it.</summary>
public static class PvEFixture
{
    public static string ShippedTemplateText =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ContentHost", "missions", "missions-1.json"));

    public static Ruleset ShippedRuleset() =>
        JsonMapper.Read<Ruleset>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ContentHost", "rulesets", "ruleset-1.json")))!;

    /// <summary>A row: its name and its cells as member name ("Column:Type") and value.</summary>
    public static JObject Row(string name, params (string Key, string Value)[] cells)
    {
        var row = new JObject { ["ID:S"] = name };
        foreach (var (key, value) in cells)
            row[key] = value;
        return row;
    }

    /// <summary>A template document of the pages, each row under a member of its own.</summary>
    public static string Template(params (string Page, JObject[] Rows)[] pages)
    {
        var doc = new JObject();
        foreach (var (page, rows) in pages)
        {
            var members = new JObject();
            for (var i = 0; i < rows.Length; i++)
                members["r" + i] = rows[i];
            doc[page] = members;
        }
        return doc.ToString();
    }

    /// <summary>Installs the template (read at once) and the slot rules it holds, and the shipped rule set as the current one.</summary>
    public static PvEMissionsTemplateParser Install(string templateText)
    {
        var parser = PvEMissionsTemplateParser.ReadNow(templateText) ?? throw new ArgumentException("not a template", nameof(templateText));
        PvEMissionsTemplateParser.Me = parser;
        PvEConditionalManager.Install(new PvEConditionalManager());
        if (!GameShell.HasRuleset())
            GameShell.UseRuleset(ShippedRuleset());
        return parser;
    }

    /// <summary>An owned card of the current rule set at its rank, with a PvE state when given.</summary>
    public static Card Card(int templateId, int instanceId = 1, sbyte rank = 1, ePvECardState? state = null)
    {
        var item = new Card { templateId = templateId, instanceId = instanceId, rank = rank };
        if (state is { } s)
            item.gameData = new JObject { [CardAvailability.CARD_AVAILABILITY_KEY] = JsonMapper.Write(new CardAvailability { PvECardState = s }) }.ToString();
        return PvEClientManager.BuildCards(new InventoryList { items = new List<Item?> { item } }, GameShell.GetCurrentRuleset()).Single();
    }

    /// <summary>A stage built from a "DT_MissionStage" row of the installed template.</summary>
    public static MissionStage Stage(string name) => new(PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_Missions, name)!);
}
