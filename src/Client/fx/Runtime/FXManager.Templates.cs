using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// The template forms of registration: each creates the effect from a template, places it and registers it,
/// returning its id, or 0 when it refuses. Every refusal is decided before the template is instantiated, so a
/// refused call leaves no node behind.
/// </summary>
public sealed partial class FXManager
{
    /// <summary>Follows <paramref name="target"/> for at most <paramref name="lifetime"/> seconds.</summary>
    public uint AddFX(Template? template, float lifetime, Node? target, string? tag, OnFxCompleteDelegate? onCompleted)
    {
        if (!CheckTarget(template, target, tag) || !CheckLifetime(lifetime))
            return 0;
        return Register(template, tag, lifetime, onCompleted, fx => fx.SetParentObject(target));
    }

    /// <summary>Travels from <paramref name="start"/> to <paramref name="end"/> along the curve, for at most <paramref name="lifetime"/> seconds.</summary>
    public uint AddFX(Template? template, float lifetime, Node? start, Node? end, Curve? easeCurve, string? tag, OnFxCompleteDelegate? onCompleted)
    {
        if (!CheckEnds(template, start, end, tag) || !CheckLifetime(lifetime) || easeCurve is null)
            return 0;
        return Register(template, tag, lifetime, onCompleted, fx => fx.SetTargetObjects(start, end, easeCurve));
    }

    /// <summary>Stands at <paramref name="target"/> for at most <paramref name="lifetime"/> seconds.</summary>
    public uint AddFX(Template? template, float lifetime, Vector3 target, string? tag, OnFxCompleteDelegate? onCompleted)
    {
        if (!CheckLifetime(lifetime))
            return 0;
        return Register(template, tag, lifetime, onCompleted, fx => fx.SetPosition(target));
    }

    /// <summary>Travels between two points along the curve, for at most <paramref name="lifetime"/> seconds.</summary>
    public uint AddFX(Template? template, float lifetime, Vector3 start, Vector3 end, Curve? easeCurve, string? tag, OnFxCompleteDelegate? onCompleted)
    {
        if (!CheckLifetime(lifetime) || easeCurve is null)
            return 0;
        return Register(template, tag, lifetime, onCompleted, fx => fx.SetTargetPositions(start, end, easeCurve));
    }

    public uint AddFX(Template? template, Node? target, string? tag, OnFxCompleteDelegate? onCompleted)
    {
        if (!CheckTarget(template, target, tag))
            return 0;
        return Register(template, tag, null, onCompleted, fx => fx.SetParentObject(target));
    }

    public uint AddFX(Template? template, Node? start, Node? end, Curve? easeCurve, string? tag, OnFxCompleteDelegate? onCompleted)
    {
        if (!CheckEnds(template, start, end, tag) || easeCurve is null)
            return 0;
        return Register(template, tag, null, onCompleted, fx => fx.SetTargetObjects(start, end, easeCurve));
    }

    public uint AddFX(Template? template, Vector3 target, string? tag, OnFxCompleteDelegate? onCompleted) =>
        Register(template, tag, null, onCompleted, fx => fx.SetPosition(target));

    public uint AddFX(Template? template, Vector3 start, Vector3 end, Curve? easeCurve, string? tag, OnFxCompleteDelegate? onCompleted)
    {
        if (easeCurve is null)
            return 0;
        return Register(template, tag, null, onCompleted, fx => fx.SetTargetPositions(start, end, easeCurve));
    }

    private uint Register(Template? template, string? tag, float? lifetime, OnFxCompleteDelegate? onCompleted, Func<FXInstance, bool> place)
    {
        var fx = FXInstance.Create(template, tag);
        if (fx is null)
            return 0;
        if (lifetime is { } life)
            fx.SetLifespan(life);
        place(fx);
        return AddFX(fx, onCompleted);
    }

    private static bool CheckTarget(Template? template, Node? target, string? tag)
    {
        if (target.Alive())
            return true;
        GameDebug.Error("Invalid Target ({0}) for FX {1}, {2}", target, template?.Name, tag);
        return false;
    }

    private static bool CheckEnds(Template? template, Node? start, Node? end, string? tag)
    {
        if (start.Alive() && end.Alive())
            return true;
        GameDebug.Error("Invalid Start ({0}) or End ({1}) for FX {2}, {3}", start, end, template?.Name, tag);
        return false;
    }

    private static bool CheckLifetime(float lifetime) => lifetime > 0f;
}
