using System.Globalization;
using CardClient.Rules;

namespace CardClient.LocalServer.Missions;

/// <summary>
/// The slot and synergy conditions of "DT_Conditionals" as the service checks them: groups of statements
/// (the whole part of a row's priority), each a chain of conditions in priority order in which every
/// conjunction joins its condition to all that follow; statements chain the same way by their last
/// condition's conjunction. A chain stops at the first link that decides it.
/// </summary>
public sealed class MissionConditions
{
    private sealed record Condition(float Priority, string Attribute, string Operator, string Operand, bool Or);

    private readonly Dictionary<string, SortedDictionary<int, List<Condition>>> _groups = new(StringComparer.OrdinalIgnoreCase);
    private readonly MissionTemplate _template;

    public MissionConditions(MissionTemplate template)
    {
        _template = template;
        foreach (var row in template.Page("DT_Conditionals").Values)
        {
            if (MissionTemplate.CellText(row, "RefId") != "CardReq")
                continue;
            var name = MissionTemplate.CellText(row, "NameId");
            var priority = MissionTemplate.Float(row, "GroupPriority", 0f);
            var attribute = MissionTemplate.Cell(row, "Attribute") is { Length: > 0 } a ? a : "IsType";
            var op = MissionTemplate.Cell(row, "Operator") is { Length: > 0 } o ? o : "=";
            var or = string.Equals(MissionTemplate.CellText(row, "Conjunction"), "OR", StringComparison.OrdinalIgnoreCase);
            if (!_groups.TryGetValue(name, out var statements))
                _groups[name] = statements = new SortedDictionary<int, List<Condition>>();
            var key = (int)MathF.Floor(priority);
            if (!statements.TryGetValue(key, out var chain))
                statements[key] = chain = new List<Condition>();
            if (chain.Exists(c => c.Priority == priority))
                continue;
            chain.Add(new Condition(priority, attribute, op, MissionTemplate.CellText(row, "Comparison"), or));
            chain.Sort((x, y) => x.Priority.CompareTo(y.Priority));
        }
    }

    public bool HasGroup(string name) => _groups.ContainsKey(name);

    /// <summary>The group has a statement that asks for a casualty ("Casualty" tested with "=").</summary>
    public bool RequiresCasualty(string name) =>
        _groups.TryGetValue(name, out var statements)
        && statements.Values.Any(chain => chain.Any(c => c.Operand == "Casualty") && chain.Any(c => c.Operator == "="));

    /// <summary>The group's verdict on the card; a name without a group refuses.</summary>
    public bool Meets(string name, Card card)
    {
        if (!_groups.TryGetValue(name, out var statements) || statements.Count == 0)
            return false;
        return Chain(statements.Values.ToList(), 0, chain => Chain(chain, 0, c => Test(c, card), c => c.Or), chain => chain[^1].Or);
    }

    // x0 op0 (x1 op1 (x2 ...)): an AND link that fails, or an OR link that holds, decides at once.
    private static bool Chain<T>(IReadOnlyList<T> links, int at, Func<T, bool> test, Func<T, bool> isOr)
    {
        var holds = test(links[at]);
        if (at == links.Count - 1)
            return holds;
        if (isOr(links[at]))
            return holds || Chain(links, at + 1, test, isOr);
        return holds && Chain(links, at + 1, test, isOr);
    }

    private bool Test(Condition c, Card card)
    {
        var template = card.GetTemplate();
        switch (c.Attribute)
        {
            case "IsType":
                return template is not null && Enum.TryParse(c.Operand, out CardType type) && Compare(c.Operator, (int)template.type, (int)type);
            case "IsUnitType":
                return Enum.TryParse(c.Operand, out UnitType unit) && Compare(c.Operator, (int)card.GetUnitType(), (int)unit);
            case "HasTrait":
                return int.TryParse(c.Operand, NumberStyles.Integer, CultureInfo.InvariantCulture, out var trait) && card.HasTrait(trait);
            case "HasFlag":
                return c.Operand switch
                {
                    "Hard" => template is not null && Compare(c.Operator, template.isHard ? 1 : 0, 1),
                    "Soft" => template is { type: CardType.Pilot or CardType.Support } && Compare(c.Operator, template.isHard ? 1 : 0, 0),
                    "Casualty" => card.availability?.PvECardState == ePvECardState.Casualty,
                    _ => false,
                };
            case "IsName":
                var id = MissionTemplate.Int(_template.Row("DT_NameMap", c.Operand), "TemplateId", 0);
                return id != 0 && Compare(c.Operator, card.templateId, id);
            case "Command":
                return Compare(c.Operator, card.GetCurrentCost(), Number(c.Operand));
            case "IsRarity":
                return template is not null && Enum.TryParse(c.Operand, out CardRarity rarity) && Compare(c.Operator, (int)template.rarity, (int)rarity);
            case "Rank":
                return template is not null && Compare(c.Operator, template.rank, Number(c.Operand));
            default:
                return false;
        }
    }

    private static int Number(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static bool Compare(string op, int a, int b) => op switch
    {
        "!=" => a != b,
        ">" => a > b,
        "<" => a < b,
        ">=" => a >= b,
        "<=" => a <= b,
        _ => a == b,
    };
}
