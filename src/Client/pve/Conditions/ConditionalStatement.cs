using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// One statement of a condition group: the conditions whose priorities share a whole part, in priority
/// order. A chain is read from left to right, each conjunction joining a condition to everything after
/// it (c1 AND c2 OR c3 is c1 AND (c2 OR c3)), and evaluation stops at the first condition that decides.
/// </summary>
public abstract class ConditionalStatement
{
    public delegate bool ComparisonFunction(int value1, int value2);

    public static readonly IReadOnlyDictionary<ConditionalData.eOperator, ComparisonFunction> ComparisonFunctions =
        new Dictionary<ConditionalData.eOperator, ComparisonFunction>
        {
            [ConditionalData.eOperator.IsEqual] = IsEqualFunc,
            [ConditionalData.eOperator.IsNotEqual] = IsNotEqualFunc,
            [ConditionalData.eOperator.IsGreaterThan] = IsGreaterThanFunc,
            [ConditionalData.eOperator.IsLessThan] = IsLessThanFunc,
            [ConditionalData.eOperator.IsGreaterThanOrEqual] = IsGreaterThanOrEqualFunc,
            [ConditionalData.eOperator.IsLessThanOrEqual] = IsLessThanOrEqualFunc,
        };

    /// <summary>The statement's conditions, kept sorted by priority (unique within the statement).</summary>
    public readonly List<ConditionalData> Conditionals = new();

    /// <summary>The statement's key: the whole part of its conditions' priorities.</summary>
    public int Group { get; protected set; }

    /// <summary>Whether the object meets the statement; leaves the conjunction joining it to the next statement.</summary>
    public abstract bool Resolve(object? target, ref int conjunction);

    public virtual void AddData(ConditionalData data)
    {
        var at = Conditionals.FindIndex(c => c.GroupPriority >= data.GroupPriority);
        if (at >= 0 && Conditionals[at].GroupPriority == data.GroupPriority)
        {
            GameDebug.Warning("Failed to add conditional data. {0} \nmsg={1}", data, "another condition of the statement has that priority");
            return;
        }
        if (at < 0)
            Conditionals.Add(data);
        else
            Conditionals.Insert(at, data);
        Group = data.Group;
    }

    public static bool Compare(ConditionalData data, int value1, int value2) =>
        ComparisonFunctions.TryGetValue(data.Operator, out var compare) && compare(value1, value2);

    /// <summary>The conjunction of the last condition; -1 for a statement without conditions.</summary>
    public int GetFinalConjunction() => Conditionals.Count == 0 ? -1 : (int)Conditionals[^1].Conjunction;

    public static bool IsEqualFunc(int a, int b) => a == b;
    public static bool IsNotEqualFunc(int a, int b) => a != b;
    public static bool IsGreaterThanFunc(int a, int b) => a > b;
    public static bool IsLessThanFunc(int a, int b) => a < b;
    public static bool IsGreaterThanOrEqualFunc(int a, int b) => a >= b;
    public static bool IsLessThanOrEqualFunc(int a, int b) => a <= b;
}
