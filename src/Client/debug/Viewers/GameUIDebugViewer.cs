/*
 * Shows a live text dump of the battle screen while its debug page is open. Opening the page fades
 * the images behind the text, looks up the GameUI once and, if there is one, starts a routine that
 * rewrites the field about 20 times a second. Closing the page stops that routine. Dump is static
 * and builds the text from the GameUI it is given plus the animator, sequence and token
 * singletons.
 */
using System.Collections;
using System.Text;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Sequences;

namespace CardClient.Debug;

/// <summary>"GameUI State Inspector": the battle screen's state, written again every 0.05 s while the page is open.</summary>
public sealed class GameUIDebugViewer : DebugViewer<GameUIDebugViewer>
{
    public const string PAGE_NAME = "GameUI State Inspector";
    public const string NoGameUI = "---- There is no active GameUI ----\n";
    public const float RefreshSeconds = 0.05f;

    /// <summary>White with alpha 1/255: the board shows through the page.</summary>
    public static readonly Color SeeThrough = new(1f, 1f, 1f, 1f / 255f);

    public DebugMenuTextField? outputTextField;
    public GameUI? theGameUI;

    public override string PageName => PAGE_NAME;

    /// <summary>The running refresh; none while the page is closed.</summary>
    public Routine? RefreshRoutine { get; private set; }

    protected override void BuildPage(DebugMenuPage page)
    {
        outputTextField = page.AddTextField(0.9f, "Game UI Info:");
        page.OnOpenAction = OnOpen;
        page.OnCloseAction = OnClose;
    }

    private void OnOpen()
    {
        // Fades the nearest image above the text field and then the next one further up, since
        // either would cover the board. This happens on each opening, before the search for a
        // GameUI, so the page is see-through even when there is no battle.
        if (outputTextField is { } field)
        {
            var image = NearestImageAbove(field.Node);
            if (image is not null)
            {
                image.Color = SeeThrough;
                if (image.Node.Parent is { } parent && NearestImageAbove(parent, includeSelf: true) is { } outer)
                    outer.Color = SeeThrough;
            }
        }
        // The search runs only on opening. If it finds nothing, no routine starts and the message
        // stays until the page is opened again.
        theGameUI = World!.FindComponent<GameUI>();
        if (theGameUI is null)
        {
            outputTextField?.SetText(NoGameUI);
            return;
        }
        // Stops a refresh that is still running, so that two routines never write to the field at
        // once.
        StopRefresh();
        RefreshRoutine = StartRoutine(Refresh());
    }

    private void OnClose() => StopRefresh();

    private void StopRefresh()
    {
        if (RefreshRoutine is not null)
            StopRoutine(RefreshRoutine);
        // Cleared even when nothing ran, so a second stop does nothing and RefreshRoutine tells
        // whether a refresh is held.
        RefreshRoutine = null;
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            // The screen can be destroyed while the page is open, so it is tested on each pass.
            // The loop then keeps writing NoGameUI and does not look for a newer GameUI.
            outputTextField?.SetText(theGameUI.Alive() ? Dump(theGameUI) : NoGameUI);
            yield return new WaitForRealSeconds(RefreshSeconds);
        }
    }

    /// <summary>The screen's phase, touch mode, blocker and busy flag, the tweens, the sequences and the moving pieces.</summary>
    public static string Dump(GameUI ui)
    {
        var text = new StringBuilder(5000);
        text.Append("Current Game State : ").Append(ui.CurrentGameState).Append('\n');
        text.Append("CurrentUI State : ").Append(ui.CurrentUIState).Append('\n');
        // Alive is tested first because ActiveSelf is read from the blocker itself; a missing
        // blocker counts as inactive.
        text.Append("UIBlocker Active : ").Append(DebugText.Bool(ui.uiBlocker.Alive() && ui.uiBlocker.ActiveSelf)).Append('\n');
        text.Append("Gameboard Busy : ").Append(DebugText.Bool(ui.IsGameBoardBusy())).Append('\n');
        text.Append("Procedural Animator Playing Animation: ").Append(DebugText.Bool(ProceduralAnimator.Instance.HasAnimationPlaying())).Append('\n');
        var sequences = SequenceManager.Instance;
        text.Append("Sequence Manager:\n");
        text.Append("  IsHoldingGame: ").Append(DebugText.Bool(sequences.IsHoldingGame)).Append('\n');
        text.Append("  IsHoldingSequence: ").Append(DebugText.Bool(sequences.IsHoldingSequences)).Append('\n');
        sequences.DebugOutActiveSequences(text);
        sequences.DebugOutQueuedSequences(text);
        // Without a token pool this part is simply left out of the dump.
        TokenPool.Instance?.DebugOutAnimatingTokens(text);
        return text.ToString();
    }

    private static Image? NearestImageAbove(Node node, bool includeSelf = false)
    {
        // Walks up the parents until a node carries an Image, starting at the node itself only
        // with includeSelf. Null means the root was passed without finding one.
        for (var at = includeSelf ? node : node.Parent; at is not null; at = at.Parent)
        {
            if (at.GetComponent<Image>() is { } image)
                return image;
        }
        return null;
    }
}
