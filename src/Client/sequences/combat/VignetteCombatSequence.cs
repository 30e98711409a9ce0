using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// A whole combat played as one cinematic (the rest of the combat's records are swallowed by the
/// dispatch): the template that "CombatVignette" names for the trait is placed at the target's tile and
/// both tiles play their parts, until the cinematic's own clip reports its end. A template that does not
/// arrive, or a clip end that does not come, ends it within its bound.
/// </summary>
public sealed class VignetteCombatSequence : BaseCombatSequence
{
    /// <summary>Seconds the cinematic may play before the sequence goes on without its end.</summary>
    public const float VIGNETTE_LIMIT = 8f;

    private readonly Action<object?> onBlueprintLoaded;
    private Template? blueprint;
    private string? requested;
    private uint fxId;

    public VignetteCombatSequence(CombatCCGEvent record, string traitName)
        : base(record)
    {
        Trait = traitName;
        onBlueprintLoaded = OnBlueprintLoaded;
        var lookups = LookupManager.Instance;
        if (lookups.SearchWithNames("CombatVignette", new[] { "Trait", traitName }) > 0)
            VignetteParam = lookups.GetResult(0);
    }

    public LookupResult? VignetteParam { get; }

    public string Trait { get; }

    public override string PhaseName => "Vignette";

    /// <summary>The cinematic's effect while it plays; none before and after.</summary>
    public FXInstance? Effect => fxId == 0 ? null : FXManager.Instance.FindFX(fxId);

    public override void Start()
    {
        base.Start();
        if (IsComplete)
            return;
        var name = VignetteParam?["Blueprint"];
        if (string.IsNullOrEmpty(name))
        {
            GameDebug.Warning(LogGroup.Sequence, "No combat vignette for {0}: {1} completes", Trait, this);
            Finish();
            return;
        }
        requested = name;
        Await("the combat vignette " + name);
        UIServices.Content.LoadAsset(name, onBlueprintLoaded);
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        if (IsComplete || e is not AnimationEventEvent { EventName: AnimationEventEvent.ClipComplete } clip)
            return;
        if (Effect is { FX: { } root } && clip.Target is { } node && SequenceUtility.IsAtOrBelow(node, root))
            Finish();
    }

    public override void Cleanup()
    {
        base.Cleanup();
        if (requested is not null)
        {
            UIServices.Content.UnloadAsset(requested, onBlueprintLoaded);
            requested = null;
        }
        blueprint = null;
        if (fxId != 0)
            FXManager.Instance.RemoveFX(fxId);
        fxId = 0;
    }

    protected override void OnAnimationsGivenUp() => Finish();

    private void OnBlueprintLoaded(object? asset)
    {
        if (IsComplete || !IsRunning)
            return;
        blueprint = AsBlueprint(asset);
        if (blueprint is null)
        {
            GameDebug.Warning(LogGroup.Sequence, "Combat vignette {0} did not load: {1} completes", requested, this);
            Finish();
            return;
        }
        Animate();
    }

    /// <summary>The cinematic at the target's tile (turned half round for the opponent's), then the tiles' parts.</summary>
    private void Animate()
    {
        var fx = FXInstance.Create(blueprint, "CombatVignette");
        if (fx is null || Target?.TileNode is not { } tile)
        {
            fx?.Destroy();
            Finish();
            return;
        }
        fx.SetPosition(tile.Transform.Position);
        fx.SetRotation(Target.IsLocal ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        fxId = FXManager.Instance.AddFX(fx, null);
        PlayAnimation(Attacker, VignetteParam?["Attacker-Animation"]);
        PlayAnimation(Target, VignetteParam?["Target-Animation"]);
        Await("the end of the combat vignette " + requested, VIGNETTE_LIMIT);
    }

    private void PlayAnimation(SequenceTarget? target, string? trigger)
    {
        if (target is not { TileNode: { } tile } || string.IsNullOrEmpty(trigger))
            return;
        SetTrigger(target, trigger, false);
        if (target.InterpNode is not { } driver)
            return;
        var tween = ProceduralAnimation.Translate(tile, tile.Transform.Position, 0f);
        tween.SetInterpolationNode(driver, ProceduralAnimator.InterpolationField.TRANSLATE_X);
        AddProceduralAnimation(tween);
    }

    /// <summary>Both combatants' numbers follow the match, and the sequence is done.</summary>
    private void Finish()
    {
        if (IsComplete)
            return;
        foreach (var combatant in Targets)
            combatant?.RefreshUI(SequenceTarget.UI.Health | SequenceTarget.UI.Armor, false);
        UIManager.TriggerUIEvent(UIEvent.RefreshPlayerValues, null);
        Complete();
    }
}
