using System.Collections;
using System.Numerics;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tutorial;

// The first match's script: the board's preparation, the waits of its steps, and its ending. The chain of
// steps is in FUE_Script.Steps.
public sealed partial class FUE_Script : BaseGameScript
{
    public const string VoiceLinePrefix = "QZLW_TUT_F1_";
    public const string TipPrefix = "Tutorial:FUE_Tip";

    /// <summary>The advisor's voice of the first match: its lines as one audio group.</summary>
    public const string FUE_VoiceOverBlueprintName = "FUE_VoiceOver";

    private const int P = FirstMatchBoard.PlayerIndex;
    private const int AI = FirstMatchBoard.OpponentIndex;
    private const int Commander = 0;

    /// <summary>The longest wait for a move the player is asked for; past it the script makes the move itself.</summary>
    public const float PlayerMoveLimit = 120f;

    /// <summary>The longest wait for the board, a voice line, a draw or the opponent's move to play out.</summary>
    public const float PlayOutLimit = 20f;

    // Arrow ends, in world units of our board: a tile's top, the upper half of a card of the hand or the
    // support slot (their lower half runs off the bottom of the screen), just above a field or hard point.
    public static readonly Vector3 tileOffset = new(0f, 0.25f, 0f);
    public static readonly Vector3 cardTileOffset = new(0f, 0f, 0.6f);
    public static readonly Vector3 handCardOffset = tileOffset + cardTileOffset;
    public static readonly Vector3 supportCardOffset = tileOffset + cardTileOffset;
    public static readonly Vector3 perimeterOffset = new(0f, 0.3f, 0f);

    /// <summary>How far above a piece or the command display an effect floats.</summary>
    public static readonly Vector3 effectLift = new(0f, 0.5f, 0f);

    public const string HandEffectName = "FX_Hand01";
    public const string HandEffect2Name = "FX_Hand02";
    public const string HandEffect3Name = "FX_Hand03";

    private FUE_GameUI? gameUI;
    private AudioGroup? vo_Group;
    private PlaySoundResult? line;
    private bool animationStarted;
    private Node? buttonFX;
    private Node? commandFX;
    private Node? cardFX;
    private Node? handFX;
    private Node? handFX2;
    private Node? handFX3;

    /// <summary>The voice lines asked for, in order.</summary>
    public List<string> VoiceLines { get; } = new();

    /// <summary>The voice lines that the audio started, in order (a missing or muted one is not among them).</summary>
    public List<string> LinesPlayed { get; } = new();

    /// <summary>The advisor's voice group, once its asset has loaded under the screen.</summary>
    public AudioGroup? VoiceGroup => vo_Group;

    /// <summary>The steps begun, in order.</summary>
    public List<string> Steps { get; } = new();

    public FUE_GameUI? Screen => gameUI;

    public override void GameUIReady()
    {
        base.GameUIReady();
        gameUI = GameShell.Instance?.World?.FindComponent<FUE_GameUI>();
        UIServices.Content.LoadAsset(FUE_VoiceOverBlueprintName, OnVoiceOverLoaded);
        if (game is not null)
        {
            FirstMatchBoard.Prepare(game, GameShell.GetCurrentRuleset(), GameShell.RNG());
            // The player sees the opponent's hand and deck as a server shows them: backs, until played.
            Moves?.HideFrom(P);
        }
        handFX = gameUI?.Node.FindChild(HandEffectName);
        handFX2 = gameUI?.Node.FindChild(HandEffect2Name);
        handFX3 = gameUI?.Node.FindChild(HandEffect3Name);
        Show(handFX, false);
        Show(handFX2, false);
        Show(handFX3, false);
    }

    private static void Show(Node? node, bool shown)
    {
        if (node.Alive())
            node.SetActive(shown);
    }

    /// <summary>A hand glow shown around the hand's card at that place from the left, at that card's place wherever the hand has laid it out.</summary>
    private void ShowUnderHandCard(Node? glow, int place)
    {
        var hand = gameUI?.PlayerHands?.LocalHand.Hand;
        if (glow.Alive() && hand is not null && place < hand.Count)
            glow.Transform.Position = hand.OrderBy(p => p.Transform.Position.X).ElementAt(place).Transform.Position;
        Show(glow, true);
    }

    /// <summary>A hand glow shown under a card of the player's hand.</summary>
    private void ShowUnderCard(Node? glow, int cardId)
    {
        var hand = gameUI?.PlayerHands?.LocalHand.Hand;
        var place = hand?.OrderBy(p => p.Transform.Position.X).ToList().FindIndex(p => p.GetCard()?.instanceId == cardId) ?? -1;
        if (place >= 0)
            ShowUnderHandCard(glow, place);
        else
            Show(glow, true);
    }

    private static void Destroy(ref Node? effect)
    {
        if (effect.Alive())
            EngineRuntime.Current.World.Destroy(effect);
        effect = null;
    }

    private void OnVoiceOverLoaded(object? asset)
    {
        if (asset is not Node template || gameUI?.World is not { } world)
        {
            GameDebug.Warning("The first match's voice {0} did not load", FUE_VoiceOverBlueprintName);
            return;
        }
        var voice = world.Instantiate(template, gameUI.Node);
        vo_Group = voice.GetComponent<AudioGroup>();
    }

    public override void GameUIInit() => StartStep(PlayerTurn1Step1);

    public override (string PlayerOne, string PlayerTwo, string Status) GetMatchMakingInfo() =>
        ("Tutorial:FUE_Player1", "Tutorial:FUE_Player2", "Tutorial:FUE_MatchMaking");

    public override void OnCardDeployed()
    {
        ClearFieldPointers();
        base.OnCardDeployed();
    }

    public override void OnCardMoved()
    {
        ClearFieldPointers();
        base.OnCardMoved();
    }

    public override void OnCardAttacked()
    {
        ClearFieldPointers();
        base.OnCardAttacked();
    }

    private void ClearFieldPointers()
    {
        gameUI?.HideArrow();
        gameUI?.ClearHighlights();
    }

    /// <summary>Sets the first-match flag, ends the script and goes back to the normal game.</summary>
    public override void FinishTutorial()
    {
        TutorialManager.SetCompletedTutorial(Tutorials.FirstUserExperience);
        Destroy(ref buttonFX);
        Destroy(ref commandFX);
        Destroy(ref cardFX);
        base.FinishTutorial();
        GameShell.CompleteTutorial();
    }

    /// <summary>The first match runs again at the next start.</summary>
    public static void ClearFUE_TutorialFlag() => TutorialManager.ClearCompletedTutorial(Tutorials.FirstUserExperience);

    private void OnEndOfMatchContinue()
    {
        if (gameUI is not null)
            gameUI.OnEndOfMatchContinueHandler -= OnEndOfMatchContinue;
        FinishTutorial();
    }

    private void ResetActionFlags()
    {
        animationStarted = false;
        cardDeployed = cardMoved = cardAttacked = cardDied = cardDrawn = false;
    }

    private bool Busy => gameUI is not null && gameUI.IsGameBoardBusy();

    private bool HasAnimationStarted() => animationStarted || (animationStarted = Busy);

    private bool HasCardDeployed() => cardDeployed && HasAnimationStarted() && !Busy;

    private bool HasCardMoved() => cardMoved && HasAnimationStarted() && !Busy;

    private bool HasCombatCompleted() => cardAttacked && !Busy;

    private bool HasDeadlyCombatCompleted() => cardAttacked && cardDied && !Busy;

    // ---- What the steps do ----

    private void Line(int number)
    {
        var name = VoiceLinePrefix + number.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
        VoiceLines.Add(name);
        line = AudioManager.PlaySound(name);
        if (LinePlays)
            LinesPlayed.Add(name);
    }

    /// <summary>A missing or muted line counts as not playing.</summary>
    private bool LinePlays => line?.ActingVariation is { IsPlaying: true };

    private void Tip(int number) => ShowTutorialPopup("Tutorial:FUE_TipTitle", UIServices.UIText(TipPrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>The body in the screen's talk bubble, the zoomed card closed; no popup is queued.</summary>
    public override void ShowTutorialPopup(string title, string body)
    {
        gameUI?.CloseDetailedView();
        gameUI?.DisplayTalkBubble(body);
    }

    private void Close() => gameUI?.CloseTalkBubble();

    private static WaitForSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Frame by frame until the condition holds (or the step is skipped, when it may be), at most the limit; a wait that runs out is logged.</summary>
    private IEnumerator Until(Func<bool> condition, string what, float limit, bool skippable = false)
    {
        var waited = 0f;
        while (!condition() && !(skippable && cheat_AdvanceStep))
        {
            if (waited > limit)
            {
                GameDebug.Warning("The first match waited {0} s for {1}: it goes on", limit, what);
                yield break;
            }
            yield return null;
            waited += GameShell.Instance?.World?.Runtime.Clock.DeltaTime ?? 0f;
        }
    }

    private IEnumerator UntilLineEnds() => Until(() => !LinePlays, "a voice line", PlayOutLimit);

    private IEnumerator UntilIdle() => Until(() => !Busy, "an idle board", PlayOutLimit);

    private IEnumerator UntilOpponent(Func<bool> done, string what) => Until(done, what, PlayOutLimit, skippable: true);

    /// <summary>Waits for the lit move; one that never comes is made by the script, so that the match goes on.</summary>
    private IEnumerator UntilPlayer(Func<bool> done, string what, Func<int> makeIt)
    {
        yield return Until(done, what, PlayerMoveLimit, skippable: true);
        if (done() || cheat_AdvanceStep)
            yield break;
        GameDebug.Warning("The player did not make the move of the step ({0}): the first match makes it", what);
        ClearFieldPointers();
        makeIt();
        yield return Until(() => !Busy, what + " played out", PlayOutLimit);
    }

    private void Begun(string step) => Steps.Add(step);
}
