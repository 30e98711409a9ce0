/*
 * Builds a self-contained sample match and opens one match dialog over it, chosen by name. Show
 * opens the bundles, reads the rule set, installs the shared UI services, starts a match on fixed
 * decks and asks the token pool to load. Only when the pool reports its load complete are the
 * panels instantiated and Open called, because every dialog but the end-of-match one is given
 * pieces made by that pool. Open then moves the match into the state its dialog needs. Changes to
 * cards and hands are made inside match.Enter(), and the nested Stepper must tick for queued
 * content loads to be answered.
 */
using System.Numerics;
using CardClient.Input;
using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The match dialogs' sample screens (<c>--screen mulligan</c>, <c>discard</c>, <c>zoom</c> and
/// <c>endofmatch</c>): a seeded match of the shipped rule set in the client, the battle camera's pose, and
/// the dialog opened from the battle screen's panels template over the piece bundles opened beside the program.
/// </summary>
public static class MatchDialogScreens
{
    /// <summary>
    /// These strings are the case labels in Open. The switch has no default, so a name without a
    /// case leaves the panels instantiated with no dialog opened.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[] { "mulligan", "discard", "zoom", "endofmatch" };

    /// <summary>
    /// The order matters: Show takes the localization bundle as index 2 and the panels bundle as
    /// index 3. OpenedBundleContent also searches in this order, so the first bundle that holds an
    /// asset name wins.
    /// </summary>
    private static readonly string[] BundleNames = { "tokens", "portraitbase", "localization", "gameui" };
    /// <summary>
    /// The match clock counts from this fixed instant, so the rules' time depends on the runtime
    /// clock and not on the day the sample runs.
    /// </summary>
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Opens the named dialog's sample. If a bundle, the rule set or the panels template is
    /// missing, it logs an error and returns before any node is created or any UI service replaced.
    /// </summary>
    public static void Show(Scene scene, string name)
    {
        var runtime = scene.World.Runtime;
        var bundles = new List<AssetBundle>();
        foreach (var bundle in BundleNames)
        {
            if (SampleBundle.Open(runtime, bundle) is not { } opened)
            {
                PlatformLog.Error($"The sample bundle '{bundle}' was not found beside the program.", "Battle");
                return;
            }
            bundles.Add(opened);
        }
        if (ReadRuleset() is not { } ruleset || bundles[3].LoadAsset("MatchPanels") is not Template panels)
        {
            PlatformLog.Error("The sample rule set or the match panels were not found beside the program.", "Battle");
            return;
        }
        // Loads requested through this content are only queued. Their callbacks fire from its
        // Update, which the Stepper added below calls on each tick.
        UIServices.Content = new OpenedBundleContent(bundles);
        UIServices.UIText = Loc.UITexts;
        var host = scene.CreateNode("MatchDialogScreen");
        host.AddComponent<Stepper>();
        var localization = host.AddComponent<LocalizationManager>();
        localization.AssetSource = new BundleLocalizationSource(bundles[2]);
        localization.LoadStrings();
        LookupManager.Instance.Load();
        ShadowBoxManager.Instance.Load();

        var camera = BattleCamera(scene);
        Ground(scene);
        var screen = host.AddComponent<SampleMatchScreen>();
        var match = StartMatch(ruleset, runtime);
        var pool = scene.CreateNode("TokenPool").AddComponent<TokenPool>();
        pool.LoadTokens();
        // Open creates its pieces from the pool at once, so it has to wait for this callback.
        // Match, camera and screen are captured here and already exist by then.
        pool.AddLoadComplete(() =>
        {
            var root = scene.World.Instantiate(panels.Root, scene: scene);
            // The dialog alone: the in-match panels around the board stay out of the picture.
            root.FindChild("HUDCanvas")?.SetActive(false);
            root.FindChild("CommandPips")?.SetActive(false);
            Open(name, root, match, ruleset, pool, camera, screen);
        });
    }

    /// <summary>
    /// Prepares the match for one dialog and opens it. Hands are read from player 0, the local
    /// player set in StartMatch, and must be drawn up before Pieces copies them into a list.
    /// </summary>
    private static void Open(string name, Node root, ClientMatch match, Ruleset ruleset, TokenPool pool, Camera camera, SampleMatchScreen screen)
    {
        var state = match.Game.gameState!;
        switch (name)
        {
            case "mulligan":
                var dialog = root.GetComponentInChildren<MulliganDialog>(includeInactive: true)!;
                var hand = Pieces(pool, state.players[0].hand.cards);
                dialog.MakeActive(hand, state.GetGameTemplate(), camera, screen);
                // Sends the second card through the dialog's own click handler, so the picture
                // includes a clicked card. The hand must have given at least two pieces.
                dialog.ProcessCardClick(hand[1]);
                break;
            case "discard":
                // The opening swap is settled first, with no cards exchanged, and only then is the
                // hand drawn up to size.
                KeepHands(match);
                DrawTo(match, 6);
                var discard = root.GetComponentInChildren<DiscardUI>(includeInactive: true)!;
                var pieces = Pieces(pool, state.players[0].hand.cards);
                discard.Init(null, screen, camera);
                discard.MakeActive(pieces, 2, DiscardUI.SelectUIMode.EndTurnDiscard, state.GetGameTemplate());
                // Index 4 is the fifth piece, which is why the hand is first drawn to six cards.
                discard.OnPointerClick(new PointerInfo { hitObject = pieces[4].Node });
                break;
            case "zoom":
                KeepHands(match);
                DrawTo(match, 8);
                var zoom = root.GetComponentInChildren<DetailedTokenView>(includeInactive: true)!;
                zoom.Init(camera);
                // A pilot with a trait, so its glossary entry shows beside it.
                var pilot = state.players[0].hand.cards.FirstOrDefault(c => c.templateId == 201) ?? FirstOfType(state, CardType.Pilot)!;
                // Puts the pilot 20 XP past the threshold of its next rank: a threshold of 100
                // would give 120. It has to happen before SetToken, which fills the XP bar from
                // the card as it stands.
                using (match.Enter())
                    pilot.xp = ruleset.pilotXpRanksRuleset!.GetAccumulatedXP(pilot.rank + 1).XPRequired + 20;
                var tapped = pool.CreateToken(pilot, null)!;
                // SetToken starts its copy at this piece's position and rotation, so both are set
                // before the call.
                tapped.SetPosition(new Vector3(0f, 1.58f, -5.3f));
                tapped.SetRotation(camera.Transform.Rotation);
                zoom.SetToken(tapped);
                break;
            case "endofmatch":
                KeepHands(match);
                DrawTo(match, 8);
                using (match.Enter())
                {
                    // A pilot is required in the hand of eight, while a Colossar is optional and
                    // is skipped when none was drawn.
                    FirstOfType(state, CardType.Pilot)!.xp = 1250;
                    if (FirstOfType(state, CardType.Colossar) is { } colossar)
                        colossar.xp = 2400;
                }
                // The outcome, the game-over turn marker and the rewards are all written to the
                // state before the end screen's node is switched on.
                state.winningPlayer = 0;
                state.playerTurn = CCG.GAMEOVER_INDICATOR;
                state.rewards![0].Generate(true, new[] { new RewardsTemplate { trophies = 25, credits = 300, tokens = 1, supply = 10 } });
                var end = root.GetComponentInChildren<EndOfMatchScreen>(includeInactive: true)!;
                end.Node.SetActive(true);
                end.SkipToEnd();
                break;
        }
    }

    /// <summary>
    /// Builds a two-player match with player 0 as the local player and publishes it as
    /// ClientMatch.Current, where DetailedTokenView looks it up.
    /// </summary>
    private static ClientMatch StartMatch(Ruleset ruleset, EngineRuntime runtime)
    {
        var state = new CCG { gameType = VersusType.PVP_RANKED };
        state.SetRulesetData(1, ruleset);
        var game = new Game { gameState = state };
        // Runtime seconds are added to the fixed start, so 90 seconds into the run the rules read
        // 12:01:30.
        var clock = new RulesClock(() => Start + TimeSpan.FromSeconds(runtime.Clock.Time));
        // The constant seed makes the random sequence the same on each run, which keeps the dealt
        // cards repeatable. Changing it can change which cards the dialogs show.
        var match = new ClientMatch(game, ruleset) { Clock = clock, Random = new RandomNumberGenerator(7) };
        int[] deck0 = { 200, 202, 211, 212, 220, 221, 300, 301, 302, 303, 310, 200, 210, 210, 201 };
        int[] deck1 = { 203, 200, 201, 210, 211, 212, 221, 222, 300, 301, 302, 303, 310, 203, 211 };
        using (match.Enter())
        {
            // Instance ids must not collide within the match. Player 0 gets 1 to 15 for the deck,
            // 41 to 43 for support and 91 for the commander; player 1 gets the same numbers plus
            // 100.
            var decks = new List<Card>?[] { Cards(deck0, 1), Cards(deck1, 101) };
            var supports = new List<Card>?[] { Cards(new[] { 400, 220, 222 }, 41), Cards(new[] { 400, 221, 401 }, 141) };
            var commanders = new Card?[] { new() { instanceId = 91, templateId = 100 }, new() { instanceId = 191, templateId = 101 } };
            state.Create("Sample", 1, new[] { 1, 2 }, new[] { "Vexa", "Brak" }, decks, supports, commanders, new[] { true, true });
        }
        state.localPlayer = 0;
        ClientMatch.Current = match;
        return match;
    }

    /// <summary>
    /// Numbers the cards upward from firstId in template order: three templates from 41 become 41,
    /// 42 and 43.
    /// </summary>
    private static List<Card> Cards(int[] templates, int firstId) =>
        templates.Select((t, i) => new Card { instanceId = firstId + i, templateId = t }).ToList();

    /// <summary>
    /// Completes the opening swap for both players with empty card lists, so neither hand exchanges
    /// a card.
    /// </summary>
    private static void KeepHands(ClientMatch match)
    {
        using (match.Enter())
        {
            match.Game.gameState!.DoInitialSwap(0, Array.Empty<int>(), Array.Empty<int>(), true);
            match.Game.gameState!.DoInitialSwap(1, Array.Empty<int>(), Array.Empty<int>(), true);
        }
    }

    /// <summary>
    /// Draws for player 0 until the hand holds size cards or the deck runs out, so the hand can end
    /// up smaller. A hand already at that size is left alone.
    /// </summary>
    private static void DrawTo(ClientMatch match, int size)
    {
        var state = match.Game.gameState!;
        using (match.Enter())
        {
            var player = state.players[0];
            while (player.hand.cards.Count < size && player.deck.cards.Count > 0)
                player.hand.DrawFromDeck(player.deck, state, 0);
        }
    }

    /// <summary>
    /// Searches only player 0's hand and gives null when nothing matches; a card without a template
    /// is passed over.
    /// </summary>
    private static Card? FirstOfType(CCG state, CardType type) => state.players[0].hand.cards.FirstOrDefault(c => c.GetTemplate()?.type == type);

    /// <summary>
    /// Keeps the order of the cards but skips any the pool makes no piece for. The list can then be
    /// shorter than the hand, and its indexes no longer match the hand's.
    /// </summary>
    private static List<TokenView> Pieces(TokenPool pool, IEnumerable<Card> cards)
    {
        var pieces = new List<TokenView>();
        foreach (var card in cards)
        {
            if (pool.CreateToken(card, null) is { } piece)
                pieces.Add(piece);
        }
        return pieces;
    }

    private static Camera BattleCamera(Scene scene)
    {
        var node = scene.CreateNode("Main Camera");
        node.Transform.LocalPosition = new Vector3(0f, 11f, -9f);
        node.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        var camera = node.AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.06f, 0.08f, 0.12f);
        return camera;
    }

    /// <summary>A plain board under the dialogs, so the screens show them over a match.</summary>
    private static void Ground(Scene scene)
    {
        var node = scene.CreateNode("Board");
        node.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        node.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // The 90-degree tilt lays the quad flat, so the Y scale of 16 becomes the board's depth
        // and the X scale of 18 its width.
        node.Transform.LocalScale = new Vector3(18f, 16f, 1f);
        node.AddComponent<MeshFilter>().Primitive = PrimitiveMesh.Quad;
        var material = new Material(BuiltInShaders.Unlit, "SampleBoard");
        material.SetColor("_Color", new Color(0.16f, 0.22f, 0.3f));
        node.AddComponent<MeshRenderer>().SharedMaterials.Add(material);
    }

    /// <summary>
    /// Gives null both when the file is absent and when its JSON can't be read; Show reports the
    /// two cases with one message.
    /// </summary>
    private static Ruleset? ReadRuleset()
    {
        var path = Path.Combine(AppContext.BaseDirectory, SampleBundle.Folder, CardsScreen.RulesetFile);
        return File.Exists(path) && JsonMapper.TryRead<Ruleset>(File.ReadAllText(path), out var ruleset, out _) ? ruleset : null;
    }

    /// <summary>Steps what the shell steps for these screens: content answers, board events and timers.</summary>
    private sealed class Stepper : Component
    {
        protected override void Tick()
        {
            // Content goes first, so the callbacks of finished loads run before the events and
            // timers of the same tick.
            UIServices.Content.Update();
            EventManager.Instance.Update();
            TimerManager.Instance.Update();
        }
    }
}
