using System.Globalization;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// What a met synergy does, from its effect text "Kind-Value". The kinds come from a fixed table,
/// never from a class named by template text.
/// </summary>
public abstract class MissionEffect
{
    public enum eType
    {
        Multiplier = 0,
        Casualty = 1,
        Count = 2,
    }

    public const char EffectDelimiter = '-';
    public const string DisplayNameAppendix = "_MissionEffect";

    private static readonly IReadOnlyDictionary<string, Func<MissionEffect>> Kinds = new Dictionary<string, Func<MissionEffect>>(StringComparer.Ordinal)
    {
        ["Multiplier"] = static () => new MultiplierEffect(),
        ["Casualty"] = static () => new CasualtyEffect(),
    };

    public string Name { get; private set; } = string.Empty;
    public eType Type { get; private set; } = eType.Count;
    public float Value { get; private set; }

    public abstract eType EffectType { get; }

    public string DisplayName => Loc.PvEMissions(Type + DisplayNameAppendix);

    /// <summary>The effect of a text, or none for an empty text or an unknown kind (with a warning).</summary>
    public static MissionEffect? Create(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        var parts = text.Split(EffectDelimiter);
        var kind = parts[0];
        if (!Kinds.TryGetValue(kind, out var make))
        {
            GameDebug.Warning("Unknown mission effect kind \"{0}\" in effect {1}", kind, text);
            return null;
        }
        var effect = make();
        effect.Name = text;
        effect.Value = parts.Length > 1 && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        effect.Type = Enum.TryParse(kind, ignoreCase: false, out eType type) ? type : eType.Count;
        return effect;
    }
}

public sealed class MultiplierEffect : MissionEffect
{
    public override eType EffectType => eType.Multiplier;
}

public sealed class CasualtyEffect : MissionEffect
{
    public override eType EffectType => eType.Casualty;
}

/// <summary>A row of "DT_Intel", named after its kind; nothing reads intel beyond its shape.</summary>
public sealed class Intel
{
    public enum eType
    {
        Intel = 0,
        Blueprint = 1,
        PersonnelData = 2,
        Artifact = 3,
        Ticket = 4,
    }

    public Intel(string name)
    {
        Type = Enum.TryParse(name, ignoreCase: false, out eType type) ? type : eType.Intel;
        if (PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_Intel, name) is { } row)
            NameStringID = row.String("DisplayName", string.Empty);
    }

    public eType Type { get; }
    public string NameStringID { get; } = string.Empty;
    public string DisplayName => Loc.PvEMissions(NameStringID);
}
