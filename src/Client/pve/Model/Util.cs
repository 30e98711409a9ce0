using System.Globalization;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>The campaign's small helpers: faction codes, enumerator names, the mission list's order.</summary>
public static class Util
{
    public const string FACTION_VEXAR = "Vexar";
    public const string FACTION_HARROWAN = "Harrowan";
    public const string FACTION_NEUTRAL = "NEU";

    /// <summary>The faction of a template's code ("Vexar", "Harrowan", "NEU"; case-sensitive); Neutral and false for any other text.</summary>
    public static bool TryConvertToFaction(string? code, out Faction faction)
    {
        switch (code)
        {
            case FACTION_VEXAR:
                faction = Faction.Vexar;
                return true;
            case FACTION_HARROWAN:
                faction = Faction.Harrowan;
                return true;
            case FACTION_NEUTRAL:
                faction = Faction.Neutral;
                return true;
            default:
                faction = Faction.Neutral;
                return false;
        }
    }

    public static bool TryConvertFactionToStringId(Faction faction, out string code)
    {
        code = faction switch
        {
            Faction.Vexar => FACTION_VEXAR,
            Faction.Harrowan => FACTION_HARROWAN,
            Faction.Neutral => FACTION_NEUTRAL,
            _ => string.Empty,
        };
        return code.Length > 0;
    }

    public static bool TryParseEnum<T>(string? text, out T value) where T : struct, Enum => TryParseEnum(text, out value, default);

    /// <summary>
    /// An enumerator by its exact name, or by a decimal number; otherwise the fallback and false, with a
    /// warning for a text that is not empty.
    /// </summary>
    public static bool TryParseEnum<T>(string? text, out T value, T fallback) where T : struct, Enum
    {
        value = fallback;
        if (string.IsNullOrEmpty(text))
            return false;
        if (char.IsAsciiDigit(text[0]) || text[0] == '-')
        {
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            {
                value = (T)Enum.ToObject(typeof(T), number);
                return true;
            }
        }
        else if (Enum.TryParse(text, ignoreCase: false, out T named) && Enum.IsDefined(named))
        {
            value = named;
            return true;
        }
        GameDebug.Warning("Failed to Parse Enum. string={0} type={1} msg={2}", text, typeof(T).Name, "not a name or a number of the enumeration");
        return false;
    }

    /// <summary>The card type of a unit type: pilots, Colossars, support installations, commanders; <see cref="CardType.NumTypes"/> otherwise.</summary>
    public static CardType GetAssociatedCardType(UnitType unitType) => unitType switch
    {
        UnitType.Light or UnitType.Medium or UnitType.Heavy => CardType.Pilot,
        UnitType.Veloxen or UnitType.Bulwarg or UnitType.Morrack => CardType.Colossar,
        UnitType.Installation => CardType.Support,
        UnitType.Commander => CardType.Commander,
        _ => CardType.NumTypes,
    };

    /// <summary>
    /// Reorders the list in place for the mission list: each mission of the reversed list goes before the
    /// first one already placed that it outranks, so equals keep their order.
    /// </summary>
    public static void OrganizeMissions(ref List<Mission> missions)
    {
        var reversed = new List<Mission>(missions);
        reversed.Reverse();
        missions.Clear();
        foreach (var mission in reversed)
        {
            var at = missions.FindIndex(placed => MissionIsHigherPriority(mission, placed));
            if (at < 0)
                missions.Add(mission);
            else
                missions.Insert(at, mission);
        }
    }

    /// <summary>True when <paramref name="a"/> goes before <paramref name="b"/> in the mission list.</summary>
    public static bool MissionIsHigherPriority(Mission a, Mission b)
    {
        if (a.ActiveMissionStage is { } sa && b.ActiveMissionStage is { } sb)
        {
            var ac = sa.IsCompleted;
            var bc = sb.IsCompleted;
            if (ac && !bc)
                return true;
            if (bc && !ac)
                return false;
            if (!ac && !bc)
            {
                if (sa.IsInProgress && !sb.IsInProgress)
                    return true;
                if (sb.IsInProgress && !sa.IsInProgress)
                    return false;
            }
        }
        if (a.IsGuild != b.IsGuild)
            return a.IsGuild;
        if (!a.IsGuild)
        {
            if (a.IsProgression && !b.IsProgression)
                return true;
            if (b.IsProgression && !a.IsProgression)
                return false;
        }
        return a.IsChain || !b.IsChain;
    }
}
