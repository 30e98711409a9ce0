using System.Globalization;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// One condition of "DT_Conditionals": the attribute tested, an operator, the operand text and the
/// conjunction joining it to the next condition. Its group is named by "NameId"; the whole part of
/// "GroupPriority" is its statement, the full value its place within the statement.
/// </summary>
public sealed class ConditionalData
{
    public enum eAttribute
    {
        Invalid = -1,
        IsType = 0,
        IsUnitType = 1,
        HasTrait = 2,
        HasFlag = 3,
        IsName = 4,
        Command = 5,
        IsRarity = 6,
        Rank = 7,
    }

    public enum eOperator
    {
        Invalid = -1,
        IsEqual = 0,
        IsNotEqual = 1,
        IsGreaterThan = 2,
        IsLessThan = 3,
        IsGreaterThanOrEqual = 4,
        IsLessThanOrEqual = 5,
    }

    public enum eConjunction
    {
        Invalid = -1,
        AND = 0,
        OR = 1,
        NONE = 2,
    }

    public const string IsEqual = "=";
    public const string IsNotEqual = "!=";
    public const string IsGreaterThan = ">";
    public const string IsLessThan = "<";
    public const string IsGreaterThanOrEqual = ">=";
    public const string IsLessThanOrEqual = "<=";
    public const string AND = "AND";
    public const string OR = "OR";

    private static readonly IReadOnlyDictionary<string, eOperator> Operators = new Dictionary<string, eOperator>(StringComparer.OrdinalIgnoreCase)
    {
        [IsEqual] = eOperator.IsEqual,
        [IsNotEqual] = eOperator.IsNotEqual,
        [IsGreaterThan] = eOperator.IsGreaterThan,
        [IsLessThan] = eOperator.IsLessThan,
        [IsGreaterThanOrEqual] = eOperator.IsGreaterThanOrEqual,
        [IsLessThanOrEqual] = eOperator.IsLessThanOrEqual,
    };

    public string Name = string.Empty;
    public string ReferenceXref = string.Empty;
    public string NameXref = string.Empty;
    public float GroupPriority;
    public eAttribute Attribute = eAttribute.IsType;
    public eOperator Operator = eOperator.IsEqual;
    public string Comparison = string.Empty;
    public eConjunction Conjunction = eConjunction.AND;

    public ConditionalData()
    {
    }

    public ConditionalData(TemplateRow row)
    {
        Name = row.Name ?? string.Empty;
        ReferenceXref = row.String("RefId", string.Empty);
        NameXref = row.Xref("NameId", string.Empty);
        GroupPriority = row.Float("GroupPriority", 0f);
        SetAttribute(row.String("Attribute", string.Empty));
        SetOperator(row.String("Operator", string.Empty));
        Comparison = row.String("Comparison", string.Empty);
        SetConjunction(row.String("Conjunction", string.Empty));
        ReadOperand();
    }

    /// <summary>The statement the condition belongs to: the largest integer not above its priority.</summary>
    public int Group => (int)MathF.Floor(GroupPriority);

    public bool IsAND => Conjunction == eConjunction.AND;
    public bool IsOR => Conjunction == eConjunction.OR;
    public bool HasConjunction => Conjunction != eConjunction.NONE;
    public bool IsType => Attribute == eAttribute.IsType;
    public bool IsUnitType => Attribute == eAttribute.IsUnitType;

    // The operand read once in each of its typed views, so that a check allocates nothing.
    public CardType cardType { get; private set; }
    public UnitType unitType { get; private set; }
    public int trait { get; private set; }
    public CardRarity cardRarity { get; private set; }
    public int asInt { get; private set; }
    public float asFloat { get; private set; }

    /// <summary>The resolver of the condition's attribute, found once; none for an attribute without one.</summary>
    internal CardConditionalStatement.Resolver? Resolve =>
        _resolve ??= CardConditionalStatement.ResolutionFunctions.GetValueOrDefault(Attribute);

    private CardConditionalStatement.Resolver? _resolve;
    private CardConditionalStatement.Resolver? _flag;
    private PvEMissionsTemplateParser? _nameFrom;
    private int _nameId;

    /// <summary>The flag test of the operand, found once; none for a word that names no flag.</summary>
    internal CardConditionalStatement.Resolver? FlagTest =>
        _flag ??= CardConditionalStatement.HasFlagFunctions.GetValueOrDefault(Comparison);

    /// <summary>The template id the operand names on "DT_NameMap" of the installed template, looked up once per template.</summary>
    internal int NameTemplateId
    {
        get
        {
            var parser = PvEMissionsTemplateParser.Me;
            if (!ReferenceEquals(parser, _nameFrom))
            {
                _nameFrom = parser;
                _nameId = NameMap.TemplateId(Comparison);
            }
            return _nameId;
        }
    }

    public bool IsAttribute(eAttribute attribute) => attribute is eAttribute.IsType or eAttribute.IsUnitType && attribute == Attribute;

    public void SetAttribute(string text)
    {
        if (text.Length == 0)
        {
            Attribute = eAttribute.IsType;
            return;
        }
        Util.TryParseEnum(text, out Attribute, eAttribute.IsType);
    }

    public void SetOperator(string text)
    {
        if (Operators.TryGetValue(text, out var op))
        {
            Operator = op;
            return;
        }
        if (text.Length > 0)
            GameDebug.Warning("Unrecognized conditional operator {0} in row {1}; '=' is used", text, Name);
        Operator = eOperator.IsEqual;
    }

    public void SetConjunction(string text)
    {
        if (string.Equals(text, OR, StringComparison.OrdinalIgnoreCase))
            Conjunction = eConjunction.OR;
        else
        {
            if (text.Length > 0 && !string.Equals(text, AND, StringComparison.OrdinalIgnoreCase))
                GameDebug.Warning("Unrecognized conjunction {0} in row {1}; AND is used", text, Name);
            Conjunction = eConjunction.AND;
        }
    }

    /// <summary>A new condition read again from its row; none when the row is gone.</summary>
    public ConditionalData? Duplicate() =>
        PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_Conditionals, Name) is { } row ? new ConditionalData(row) : null;

    public bool EqualsByValue(ConditionalData? other) => other is not null && string.Equals(other.Name, Name, StringComparison.OrdinalIgnoreCase);

    public override string ToString() =>
        "\nReferenceXref:" + ReferenceXref + "\nNameXref:" + NameXref + "\nPriorityGroup:" + GroupPriority.ToString(CultureInfo.InvariantCulture)
        + "\nAttribute:" + Attribute + "\nOperator:" + Operator + "\nComparison:" + Comparison + "\nConjunction:" + Conjunction;

    // Each view warns only for the attribute that reads it, so that the other views of one operand stay quiet.
    private void ReadOperand()
    {
        switch (Attribute)
        {
            case eAttribute.IsType:
                cardType = Parse(Comparison, CardType.Pilot);
                break;
            case eAttribute.IsUnitType:
                unitType = Parse(Comparison, UnitType.None);
                break;
            case eAttribute.IsRarity:
                cardRarity = Parse(Comparison, CardRarity.Common);
                break;
            case eAttribute.HasTrait:
                trait = ParseInt(Comparison);
                break;
            case eAttribute.Command:
            case eAttribute.Rank:
                asInt = ParseInt(Comparison);
                break;
        }
        asFloat = float.TryParse(Comparison, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
    }

    private T Parse<T>(string text, T fallback) where T : struct, Enum
    {
        if (Enum.TryParse(text, ignoreCase: false, out T value) && Enum.IsDefined(value))
            return value;
        GameDebug.Warning("Conditional {0}: the operand {1} is no {2}", Name, text, typeof(T).Name);
        return fallback;
    }

    private int ParseInt(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            return v;
        GameDebug.Warning("Conditional {0}: the operand {1} is no whole number", Name, text);
        return 0;
    }
}
