using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The death of a commander, which ends the match presentation (after a fatal record, or after a surrender,
/// which has no record): the screen enters its end of match, the camera plays the side's death clip, at
/// its "Die" the commander's piece gives way to the cinematic, and at its end the death goes on the bus and
/// the end-of-match screen follows. It never completes: the board stays busy until the screen is left.
/// A camera clip or cinematic that cannot play is given up within its bound, so the end-of-match screen
/// always comes.
/// </summary>
public class CommanderDeathSequence : Sequence
{
    public const string TRIGGER_DEATH_PLAYER = "playerDeath";
    public const string TRIGGER_DEATH_OPPONENT = "opponentDeath";

    /// <summary>Seconds the camera's death clip may play before the end of the match goes on without it.</summary>
    public const float CINEMATIC_LIMIT = 8f;

    /// <summary>The local player surrendered (for a surrender only).</summary>
    protected readonly bool isLocalSurrender;

    private readonly Action<object?> onVignetteLoaded;
    private readonly FXManager.OnFxCompleteDelegate onVignetteFXComplete;
    private LookupResult? parameters;
    private uint vignetteFxId;
    private Template? vignetteAsset;
    private string? requestedVignette;
    private bool isAnimationComplete;
    private bool hasEnded;

    public CommanderDeathSequence(CardTraumaCCGEvent record)
        : this(false) => CCGEvent = record;

    public CommanderDeathSequence(bool isLocalSurrender)
    {
        this.isLocalSurrender = isLocalSurrender;
        onVignetteLoaded = OnVignetteLoaded;
        onVignetteFXComplete = OnVignetteFXComplete;
    }

    /// <summary>The commander's fatal record; none for a surrender.</summary>
    public CardTraumaCCGEvent? CCGEvent { get; }

    public bool IsLocalSurrender => isLocalSurrender;

    public Card? CommanderCard { get; private set; }

    /// <summary>The losing commander.</summary>
    public SequenceTarget? Target { get; private set; }

    public SequenceTarget? Source { get; private set; }

    /// <summary>Whether the end-of-match screen has been asked for.</summary>
    public bool HasEnded => hasEnded;

    public override Type SequenceType => Type.Death;

    public override void Start()
    {
        base.Start();
        UI?.OnEndMatchBegin();
        if (CCGEvent is { } record)
        {
            using (CurrentMatch.Enter())
                CommanderCard = CardUtility.Find(record.targetCardID, record.targetOwner);
            Target = GetTargetInfo(record.targetCardID, record.targetOwner, true, true);
            Source = GetTargetInfo(record.sourceCardID, record.sourceOwner, false, true);
        }
        else
        {
            CommanderCard = Board?.GetField(isLocalSurrender).Commander?.GetCard();
            if (CommanderCard is { } card)
                Target = GetTargetInfo(card.instanceId, card.activeData?.owner ?? 0, true, true);
        }
        PlayVictoryAudio();
        parameters = GetSequenceParameters(Target, "Death", string.Empty);
        var name = parameters?["Vignette"];
        if (string.IsNullOrEmpty(name))
        {
            PlayCameraCinematic();
            return;
        }
        requestedVignette = name;
        Await("the commander death vignette " + name);
        UIServices.Content.LoadAsset(name, onVignetteLoaded);
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        if (hasEnded || e is not AnimationEventEvent record || !CameraManager.Instance.IsCurrentCamera(record.Target))
            return;
        switch (record.EventName)
        {
            case AnimationEventEvent.Die:
                PlayVignette();
                break;
            case AnimationEventEvent.ClipComplete:
                isAnimationComplete = true;
                CompleteDeath();
                break;
        }
    }

    public override void Cleanup()
    {
        base.Cleanup();
        RemoveVignette();
        vignetteAsset = null;
        if (requestedVignette is not null)
        {
            UIServices.Content.UnloadAsset(requestedVignette, onVignetteLoaded);
            requestedVignette = null;
        }
    }

    public override string ToString() => "CommanderDeathSequence - " + (IsLocalTarget ? "Local" : "Remote");

    protected override void OnAwaitExpired(string what)
    {
        if (!isAnimationComplete && !IsCinematicPlaying)
        {
            // The asset never came: the camera clip plays without its cinematic.
            PlayCameraCinematic();
            return;
        }
        isAnimationComplete = true;
        CompleteDeath();
    }

    private bool IsCinematicPlaying { get; set; }

    private bool IsLocalTarget => Target?.IsLocal ?? isLocalSurrender;

    private void OnVignetteLoaded(object? asset)
    {
        if (!IsRunning || hasEnded || IsCinematicPlaying)
            return;
        vignetteAsset = AsBlueprint(asset);
        if (vignetteAsset is null)
            GameDebug.Warning(LogGroup.Sequence, "Commander death vignette {0} did not load: the camera plays without it", requestedVignette);
        PlayCameraCinematic();
    }

    /// <summary>The camera's death clip for the losing side; one that cannot play ends the match at once.</summary>
    private void PlayCameraCinematic()
    {
        GameDebug.Info(LogGroup.Sequence, "Commander Death Animation Starting...");
        IsCinematicPlaying = true;
        var trigger = IsLocalTarget ? TRIGGER_DEATH_PLAYER : TRIGGER_DEATH_OPPONENT;
        if (!CameraManager.Instance.SetAnimationTrigger(trigger))
        {
            GameDebug.Warning(LogGroup.Sequence, "The camera cannot play {0}: {1} ends the match without it", trigger, this);
            isAnimationComplete = true;
            CompleteDeath();
            return;
        }
        Await("the camera's " + trigger + " clip", CINEMATIC_LIMIT);
    }

    /// <summary>The commander's piece gives way to the cinematic, turned half round for the local player's.</summary>
    private void PlayVignette()
    {
        // Without its cinematic the commander stays in view until the end-of-match screen.
        if (vignetteFxId != 0 || Target?.Token is not { } piece || vignetteAsset is null)
            return;
        piece.Node.SetActive(false);
        var fx = FXInstance.Create(vignetteAsset, "CommanderDeath");
        vignetteAsset = null;
        if (fx is null)
            return;
        fx.SetPosition(piece.Transform.Position);
        fx.SetRotation(Target.IsLocal ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity);
        vignetteFxId = FXManager.Instance.AddFX(fx, onVignetteFXComplete);
    }

    private void OnVignetteFXComplete(uint id)
    {
        vignetteFxId = 0;
        CompleteDeath();
    }

    /// <summary>Once the camera clip has ended: the death on the bus and the end-of-match screen, once.</summary>
    private void CompleteDeath()
    {
        if (!isAnimationComplete || hasEnded)
            return;
        hasEnded = true;
        EndAwait();
        EventManager.Instance.Post(new DeathEvent(Target?.Token));
        UI?.OnEndMatchEnd();
    }

    private void RemoveVignette()
    {
        if (vignetteFxId == 0)
            return;
        var id = vignetteFxId;
        vignetteFxId = 0;
        FXManager.Instance.RemoveFX(id);
    }

    /// <summary>
    /// The winner hears the victory line: when the opponent's commander dies, the local commander says
    /// "ExtremeWin" with more than half its health left, else "Win". The loser hears none.
    /// </summary>
    private void PlayVictoryAudio()
    {
        if (IsLocalTarget)
            return;
        var state = CurrentMatch.State;
        if (state?.GetLocalPlayer() is not { resources: { } resources } || resources.health < 0)
            return;
        var line = resources.maxHealth > 0 && (float)resources.health / resources.maxHealth > 0.5f
            ? VOAudioManager.CommanderVOText.ExtremeWin
            : VOAudioManager.CommanderVOText.Win;
        VOAudioManager.Instance.PlayCommanderVO(state.localPlayer, line);
    }
}
