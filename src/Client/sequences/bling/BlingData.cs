using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using Newtonsoft.Json;

namespace CardClient.Sequences;

/// <summary>
/// One bling asset: the effect entries a trait, a stat change, a status or a board moment plays, grouped by
/// timing. The asset answers to its own name and to the further ids of <see cref="TraitIDs"/>; its entries
/// name their effect templates, sounds, camera shakes and animation triggers. Assets are read once at
/// start-up from the built-in resources (see <see cref="BlingDataReader"/>) and never change afterwards.
/// </summary>
public sealed class BlingData
{
    public const int VERSION = 1;

    /// <summary>The default of <see cref="EffectMask"/>: the first eight effect ids apply.</summary>
    public const int DEFAULT_EFFECT_MASK = 255;

    public enum Timing : byte
    {
        Activation = 0,
        CombatBuff = 1,
    }

    public enum Location : byte
    {
        Originator = 0,
        Targets = 1,
        PointOfContact = 2,
        Vanmark = 3,
        PlayerPerimeter = 4,
        EnemyPerimeter = 5,
        OriginatorHealth = 6,
        TargetsHealth = 7,
        OriginatorAttack = 8,
        TargetsAttack = 9,
        OriginatorArmor = 10,
        TargetsArmor = 11,
        PlayerCommand = 12,
        OpponentCommand = 13,
        BoardCenter = 14,
        TargetRegion = 15,
    }

    public enum Orientation : byte
    {
        None = 0,
        Player = 1,
        Opponent = 2,
    }

    /// <summary>The values of the camera service's shake strengths.</summary>
    public enum CameraShake : byte
    {
        None = 0,
        Small = 1,
        Medium = 2,
        Large = 3,
    }

    public int Version = VERSION;

    /// <summary>Further ids the asset answers to besides its own name (decimal trait ids or bling names).</summary>
    public string[]? TraitIDs;

    /// <summary>The trait effect ids the asset covers, by position.</summary>
    public int[]? EffectID;

    /// <summary>A label for each <see cref="EffectID"/> entry, same positions; for authors only.</summary>
    public string[]? EffectName;

    /// <summary>Bit i enables <see cref="EffectID"/> entry i.</summary>
    public int EffectMask = DEFAULT_EFFECT_MASK;

    public EffectGroup[]? EffectGroups = { new() { VFX = new[] { new Effect() } } };

    /// <summary>The asset's own name (its file name), part of its identity; set when it is read.</summary>
    [JsonIgnore]
    public string Name { get; internal set; } = string.Empty;

    /// <summary>Its own name equals the id, or one of <see cref="TraitIDs"/> does (exact, case-sensitive).</summary>
    public bool AnswersTo(string? id)
    {
        if (id is null)
            return false;
        if (string.Equals(Name, id, StringComparison.Ordinal))
            return true;
        if (TraitIDs is null)
            return false;
        foreach (var traitId in TraitIDs)
        {
            if (string.Equals(traitId, id, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Effect id -1 applies always. Otherwise the first position of the id in <see cref="EffectID"/> decides,
    /// through its bit (position modulo 32) of the mask; bit 31 never counts, as the masked value must stay
    /// above zero.
    /// </summary>
    public bool AppliesTo(int effectId)
    {
        if (effectId == -1)
            return true;
        if (EffectID is null)
            return false;
        var index = Array.IndexOf(EffectID, effectId);
        return index >= 0 && IsMasked(index);
    }

    /// <summary>The group of that timing; none when the asset has none.</summary>
    public EffectGroup? FindGroup(Timing timing)
    {
        if (EffectGroups is null)
            return null;
        foreach (var group in EffectGroups)
        {
            if (group is not null && group.Timing == timing)
                return group;
        }
        return null;
    }

    /// <summary>Replaces this asset's groups with copies of the other's.</summary>
    public void Copy(BlingData? other)
    {
        if (other?.EffectGroups is not { } groups)
        {
            EffectGroups = null;
            return;
        }
        EffectGroups = new EffectGroup[groups.Length];
        for (var i = 0; i < groups.Length; i++)
            EffectGroups[i] = groups[i]?.Clone()!;
    }

    /// <summary>The effect ids whose mask bit is set, in order.</summary>
    public int[] GetEffectIDs()
    {
        if (EffectID is null)
            return Array.Empty<int>();
        var ids = new List<int>();
        for (var i = 0; i < EffectID.Length; i++)
        {
            if (IsMasked(i))
                ids.Add(EffectID[i]);
        }
        return ids.ToArray();
    }

    /// <summary>The labels of the effect ids whose mask bit is set; an entry without a label gives the empty text.</summary>
    public string[] GetEffectNames()
    {
        if (EffectID is null)
            return Array.Empty<string>();
        var names = new List<string>();
        for (var i = 0; i < EffectID.Length; i++)
        {
            if (IsMasked(i))
                names.Add(EffectName is not null && i < EffectName.Length ? EffectName[i] ?? string.Empty : string.Empty);
        }
        return names.ToArray();
    }

    public override string ToString() => Name;

    private bool IsMasked(int index) => (EffectMask & (1 << (index % 32))) > 0;

    /// <summary>The entries of one timing, with the times that pace them.</summary>
    public sealed class EffectGroup
    {
        public Timing Timing = Timing.Activation;

        /// <summary>Seconds; above 0 the bling's effects are cut when it runs out.</summary>
        public float LifeTime;

        /// <summary>Seconds; above 0 the bling holds the queue that long.</summary>
        public float HoldTime;

        /// <summary>The entries, set up in array order.</summary>
        public Effect[]? VFX;

        public EffectGroup Clone()
        {
            var copy = (EffectGroup)MemberwiseClone();
            if (VFX is not null)
            {
                copy.VFX = new Effect[VFX.Length];
                for (var i = 0; i < VFX.Length; i++)
                    copy.VFX[i] = VFX[i]?.Clone()!;
            }
            return copy;
        }
    }

    /// <summary>One entry: what it shows and plays, where, and after what delay.</summary>
    public sealed class Effect
    {
        /// <summary>An optional half-turn of the effect object by side.</summary>
        public Orientation Orientation;

        /// <summary>Seconds before the entry plays.</summary>
        public float Delay;

        /// <summary>The effect template's resource name; empty: the entry has no effect object.</summary>
        public string? Blueprint;

        /// <summary>A trigger fired on the unit tile's animation controller; empty: none.</summary>
        public string? AnimTrigger;

        /// <summary>The name of a board event posted when the entry plays; empty: none.</summary>
        public string? EventName;

        public Location Position;

        [JsonConverter(typeof(BlingVectorConverter))]
        public Vector3 PositionOffset;

        /// <summary>Refresh the unit tile's stats when the entry plays.</summary>
        public bool UpdateTileUI;

        /// <summary>The effect object travels from <see cref="Position"/> to <see cref="MoveTo"/>.</summary>
        public bool MovePosition;

        public Location MoveTo;

        [JsonConverter(typeof(BlingVectorConverter))]
        public Vector3 MoveToOffset;

        /// <summary>Kept with the data; the travel follows <see cref="Ease"/>.</summary>
        public float MoveTime;

        /// <summary>Travel progress over time.</summary>
        [JsonConverter(typeof(BlingCurveConverter))]
        public Curve? Ease = Curve.Linear(0f, 0f, 1f, 1f);

        /// <summary>Seconds of extra delay spread over the targets by their distance from the origin.</summary>
        public float SpreadTime;

        public CameraShake CameraShake;

        /// <summary>A sound-group name played when the entry plays; empty: none.</summary>
        public string? Audio;

        /// <summary>The template <see cref="Blueprint"/> names, found when the asset was read; none when it names none or was not found.</summary>
        [JsonIgnore]
        public Template? BlueprintTemplate { get; internal set; }

        public bool HasBlueprint => !string.IsNullOrEmpty(Blueprint);

        public Effect Clone() => (Effect)MemberwiseClone();

        /// <summary>How the messages name an entry.</summary>
        public override string ToString() =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0} at {1}{2}, delay {3}]",
                HasBlueprint ? Blueprint : "no effect object", Position, MovePosition ? " to " + MoveTo : string.Empty, Delay);
    }
}
