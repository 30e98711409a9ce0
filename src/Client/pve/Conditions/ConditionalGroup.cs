namespace CardClient.PvE;

/// <summary>
/// A named group of statements in ascending key order, chained by the conjunction of each statement's
/// last condition: statements [c1 OR, c2 AND] and [c3 AND] mean (c1 OR c2) AND c3.
/// </summary>
public class ConditionalGroup<T> where T : ConditionalStatement, new()
{
    /// <summary>The statements, kept sorted by key.</summary>
    public readonly List<T> Statements = new();

    public ConditionalGroup(string name) => Name = name;

    public string Name { get; }

    /// <summary>The key of the statement last added to.</summary>
    public int Group { get; private set; }

    public void AddConditionalData(ConditionalData data)
    {
        var key = data.Group;
        var at = Statements.FindIndex(s => s.Group >= key);
        T statement;
        if (at >= 0 && Statements[at].Group == key && Statements[at].Conditionals.Count > 0)
        {
            statement = Statements[at];
        }
        else
        {
            statement = new T();
            if (at < 0)
                Statements.Add(statement);
            else
                Statements.Insert(at, statement);
        }
        statement.AddData(data);
        Group = key;
    }

    public bool Resolve(object? target)
    {
        var conjunction = -1;
        var result = false;
        for (var i = 0; i < Statements.Count; i++)
        {
            result = Statements[i].Resolve(target, ref conjunction);
            if (conjunction == (int)ConditionalData.eConjunction.AND && !result)
                return false;
            if (conjunction == (int)ConditionalData.eConjunction.OR && result)
                return true;
        }
        return conjunction switch
        {
            (int)ConditionalData.eConjunction.AND => true,
            (int)ConditionalData.eConjunction.OR => false,
            _ => result,
        };
    }
}

/// <summary>A group over cards: a slot type's or a synergy's conditions.</summary>
public sealed class CardConditionalGroup : ConditionalGroup<CardConditionalStatement>
{
    public CardConditionalGroup(string name)
        : base(name)
    {
    }

    public bool RequiresCasualty() => Statements.Exists(s => s.RequiresCasualty());

    /// <summary>
    /// The ways of satisfying the group, for display: each alternative a list of conditions, read with the
    /// grouping the evaluation uses. Each conjunction joins its condition (or statement) to everything
    /// after it: AND puts it into every later alternative, OR makes it an alternative of its own; so
    /// [A OR, B OR] joined by OR to [C AND] gives A, B and C, and c1 AND c2 OR c3 gives c1 c2 and c1 c3.
    /// </summary>
    public List<UISlotRequirement> GetSlotRequirementInfo()
    {
        List<List<ConditionalData>>? after = null;
        for (var i = Statements.Count - 1; i >= 0; i--)
        {
            var own = Alternatives(Statements[i].Conditionals);
            if (own.Count == 0)
                continue;
            after = after is null ? own : Join(own, Statements[i].GetFinalConjunction(), after);
        }
        var list = new List<UISlotRequirement>();
        foreach (var alternative in after ?? new List<List<ConditionalData>>())
        {
            var requirement = new UISlotRequirement();
            foreach (var condition in alternative)
                requirement.AddData(condition);
            list.Add(requirement);
        }
        return list;
    }

    private static List<List<ConditionalData>> Alternatives(List<ConditionalData> conditions)
    {
        List<List<ConditionalData>>? after = null;
        for (var i = conditions.Count - 1; i >= 0; i--)
        {
            var condition = conditions[i];
            // A condition without a conjunction is not shown.
            if (condition.Conjunction == ConditionalData.eConjunction.NONE)
                continue;
            var own = new List<List<ConditionalData>> { new() { condition } };
            after = after is null ? own : Join(own, (int)condition.Conjunction, after);
        }
        return after ?? new List<List<ConditionalData>>();
    }

    private static List<List<ConditionalData>> Join(List<List<ConditionalData>> own, int conjunction, List<List<ConditionalData>> after)
    {
        if (conjunction == (int)ConditionalData.eConjunction.OR)
            return own.Concat(after).ToList();
        var joined = new List<List<ConditionalData>>();
        foreach (var first in own)
        {
            foreach (var rest in after)
                joined.Add(first.Concat(rest).ToList());
        }
        return joined;
    }
}
