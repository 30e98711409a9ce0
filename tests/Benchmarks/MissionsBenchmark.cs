using System.Diagnostics;
using CardClient.Net;
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Benchmarks;

/// <summary>
/// The mission client's template and slot rules: reading the shipped template whole (every page's rows,
/// the campaign tree and the slot rules), the same for a template ten times its size, and checking every
/// card of a 2,000-card collection against every slot of the shipped template, with the bytes allocated.
/// Goals: 50 ms, 500 ms, and 5 ms with nothing allocated per card.
/// </summary>
public sealed class MissionsBenchmark : IBenchmark
{
    private static readonly HashSet<string> Renamed = new(StringComparer.OrdinalIgnoreCase)
    {
        "ReqSlot", "Bonus1", "Bonus2", "Synergy1", "Synergy2", "NameId", "SuccessReward", "BonusSuccessReward", "Reward", "Reward1", "Reward2", "Reward3", "Reward4", "Reward5",
    };

    private static readonly int[] Templates = { 200, 201, 202, 203, 210, 211, 212, 220, 221, 222, 230, 300, 301, 302, 303, 310, 401 };

    public string Name => "missions";

    public int Run(string[] args)
    {
        // The copies' log lines would be timed with them; the figures are what counts here.
        GameDebug.Sink = new MemoryGameDebugSink();
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ContentHost", "missions", "missions-1.json"));
        var ruleset = JsonMapper.Read<Ruleset>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ContentHost", "rulesets", "ruleset-1.json")))!;
        var large = TenTimes(text);
        Console.WriteLine($"template: {text.Length} characters; ten times: {large.Length} characters");

        Measure.WarmUp(() => Read(text), 2);
        Measure.Report("read the shipped template (goal 50 ms)", Measure.Samples(() => Read(text), 40));
        Measure.WarmUp(() => Read(large), 2);
        Measure.Report("read a template ten times its size (goal 500 ms)", Measure.Samples(() => Read(large), 10));

        Read(text);
        var stages = PvEMissionsTemplateParser.Page(PvEMissionsTemplateParser.Page_Missions)!.Rows.Select(r => new MissionStage(r)).ToArray();
        var cards = Collection(ruleset, 2000);
        var rules = PvEConditionalManager.Current!;
        var slots = stages.SelectMany(s => Enumerable.Range(0, 3).Where(i => s.GetSlot(i)!.IsValid).Select(i => (Stage: s, Slot: i))).ToArray();
        var fits = 0;
        void CheckAll()
        {
            foreach (var (stage, slot) in slots)
            {
                foreach (var card in cards)
                {
                    if (rules.CanSlotCard(stage, card, slot))
                        fits++;
                }
            }
        }
        Measure.WarmUp(CheckAll, 2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        fits = 0;
        CheckAll();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{slots.Length} slots x {cards.Length} cards: {fits} fit; {allocated} bytes allocated in one pass ({(double)allocated / (slots.Length * cards.Length):F3} per check)");
        var samples = Measure.Samples(CheckAll, 40);
        Measure.Report($"CanSlotCard for all {slots.Length} slots over {cards.Length} cards (goal 5 ms)", samples);
        Console.WriteLine($"per slot: median {Measure.Median(samples) / slots.Length:F2} us");
        return 0;
    }

    /// <summary>What the mission client reads before it offers the campaign: the pages, the tree and the slot rules.</summary>
    private static void Read(string text)
    {
        var parser = PvEMissionsTemplateParser.ReadNow(text) ?? throw new InvalidOperationException("not a template");
        PvEMissionsTemplateParser.Me = parser;
        var regions = new Dictionary<eRegion, Region>();
        foreach (var row in parser.FindPage(PvEMissionsTemplateParser.Page_Missions)!.Rows)
            PvEClientManager.AddStageRow(regions, row);
        PvEConditionalManager.Install(new PvEConditionalManager());
    }

    /// <summary>Every page's rows ten times, the copies named apart.</summary>
    private static string TenTimes(string text)
    {
        var doc = JObject.Parse(text);
        foreach (var page in doc.Properties().Select(p => p.Value).OfType<JObject>())
        {
            var rows = page.Properties().ToList();
            for (var copy = 1; copy < 10; copy++)
            {
                foreach (var row in rows)
                {
                    var clone = (JObject)row.Value.DeepClone();
                    // Each copy names its own rows: its slot types, condition groups, synergies and sets.
                    foreach (var cell in clone.Properties().Where(p => p.Value.Type == JTokenType.String && Renamed.Contains(p.Name.Split(':')[0])))
                        cell.Value = (string)cell.Value! is { Length: > 0 } name ? name + "_" + copy : "";
                    clone["ID:S"] = (string)clone["ID:S"]! + "_" + copy;
                    page[row.Name + "_" + copy] = clone;
                }
            }
        }
        return doc.ToString();
    }

    /// <summary>A collection of the rule set's cards, a tenth of them away on missions and a tenth wounded.</summary>
    private static Card[] Collection(Ruleset ruleset, int count)
    {
        var items = new List<Item?>();
        for (var i = 0; i < count; i++)
        {
            var state = i % 10 == 1 ? ePvECardState.OnMission : i % 10 == 2 ? ePvECardState.Casualty : ePvECardState.None;
            items.Add(new Card
            {
                templateId = Templates[i % Templates.Length],
                instanceId = i + 1,
                gameData = state == ePvECardState.None ? null
                    : new JObject { [CardAvailability.CARD_AVAILABILITY_KEY] = JsonMapper.Write(new CardAvailability { PvECardState = state }) }.ToString(),
            });
        }
        return PvEClientManager.BuildCards(new InventoryList { items = items }, ruleset).ToArray();
    }
}
