using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Fx;

namespace CardClient.Tests.Battle.Screen;

/// <summary>
/// A client test of the battle screen with the shipped content: the screen's bundles opened in place, the
/// shell's start-up nodes (screens and popups), a stepper of the managers in the shell's order, and a
/// loaded token pool. A test puts a match in place (the battle sample's seeded one unless it brings its
/// own), shows the screen from the "GameUI" template and steps until the board is built.
/// </summary>
public abstract class BattleScreenTest : FxTest
{
    private static readonly string[] BundleNames = { "tokens", "portraitbase", "localization", "gameui", "gameboard1", "eventanim1", "scenes" };

    protected BattleScreenTest()
    {
        Bundles = BundleNames.Select(n => SampleBundle.Open(Host.Runtime, n) ?? throw new InvalidOperationException($"No sample bundle {n}")).ToList();
        Content = new BattleContent(Bundles, Host.World);
        UIServices.Content = Content;
        ShellRootTemplate.Build(Host.World.ActiveScene, "Card Client");
        var host = new Node("BattleTestHost", Host.World.PersistentScene);
        host.AddComponent<ManagerStepper>();
        var names = host.AddComponent<LocalizationManager>();
        names.AssetSource = new BundleLocalizationSource(Bundles[2]);
        names.LoadStrings();
        LookupManager.Instance.Load();
        ShadowBoxManager.Instance.Load();
        Pool = new Node("TokenPool", Host.World.PersistentScene).AddComponent<TokenPool>();
        Pool.LoadTokens();
        Host.RunUntil(() => Pool.IsLoadFinished, 20);
        Assert.True(Pool.IsLoaded, "the pool's templates load");
        var path = Path.Combine(AppContext.BaseDirectory, SampleBundle.Folder, CardsScreen.RulesetFile);
        Ruleset = JsonMapper.Read<Ruleset>(File.ReadAllText(path))!;
        EventManager.Instance.AddListener(BaseEvent.Type.Deploy, e => Heard.Add(e));
        EventManager.Instance.AddListener(BaseEvent.Type.Embark, e => Heard.Add(e));
        EventManager.Instance.AddListener(BaseEvent.Type.Turn, e => Heard.Add(e));
    }

    protected List<AssetBundle> Bundles { get; }
    protected BattleContent Content { get; }
    protected TokenPool Pool { get; }
    protected Ruleset Ruleset { get; }
    protected ClientMatch? Match { get; private set; }
    protected ScriptedHost? Facade { get; private set; }
    protected GameUI Screen { get; private set; } = null!;

    /// <summary>The board events heard: deploys, embarks and turns.</summary>
    protected List<BaseEvent> Heard { get; } = new();

    protected CCG State => Match!.Game.gameState!;

    /// <summary>When the sample match's current turn began.</summary>
    protected static readonly DateTime SampleStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The seeded match of the battle sample: units in every region, an embarked pilot, cards in both hands.</summary>
    protected Game SampleMatch(int seed = 1, int seat = 0) => BattleSampleMatch.Make(Ruleset, seed, seat) ?? throw new InvalidOperationException("no sample match");

    /// <summary>Makes the match the current one; its facade talks to a scripted host unless <paramref name="scripted"/> is false.</summary>
    protected void UseMatch(Game game, bool scripted = true, Ruleset? ruleset = null)
    {
        // The match's clock starts where the sample's turn began and follows the host's fixed steps.
        Match = new ClientMatch(game, ruleset ?? Ruleset) { Clock = new RulesClock(() => SampleStart + TimeSpan.FromSeconds(Host.Runtime.Clock.Time)) };
        Match.Rebuild();
        ClientMatch.Current = Match;
        if (!scripted)
            return;
        Facade = new ScriptedHost(Match);
        game.Host = Facade;
    }

    /// <summary>
    /// Shows the battle screen from its template and steps until its board is built and a new turn's banner
    /// has gone; without <paramref name="panels"/> the screen has none of its panels and dialogs.
    /// </summary>
    protected GameUI ShowScreen(bool untilBuilt = true, bool panels = true, string templateName = "GameUI")
    {
        var template = (Template)Bundles[3].LoadAsset(templateName)!;
        var node = template.Instantiate(Host.World, UIManager.singleton!.Node);
        Screen = node.GetComponent<GameUI>()!;
        if (!panels)
            Screen.matchPanelsBlueprint = null;
        if (untilBuilt)
        {
            Assert.True(Host.RunUntil(() => Screen.IsBoardBuilt, 300), "the board is built");
            Settle();
            Assert.True(Host.RunUntil(() => Screen.CurrentGameState != GameUI.GameStateEnum.NewTurn, 600), "the new turn's banner goes");
        }
        return Screen;
    }

    /// <summary>Steps until nothing moves on the board and it has followed the match.</summary>
    protected void Settle()
    {
        // The board events of the last frame are delivered in the next.
        Host.Step();
        Assert.True(Host.RunUntil(() => !Screen.IsGameBoardBusy(), 600), "the board settles");
    }

    /// <summary>Every board slot holds its card's piece at its slot's place, and the hands hold their cards.</summary>
    protected void AssertBoardFollowsMatch()
    {
        Assert.Null(Screen.BoardDifference());
        var field = Screen.GameField!;
        foreach (var player in field.PlayerFields)
        {
            for (var s = 0; s < player.Slots.Length; s++)
            {
                if (player.Slots[s] is { } piece)
                    AssertAt(player.GetSlotPosition(s, -1), piece);
            }
        }
        for (var s = 0; s < field.Vanmark.Length; s++)
        {
            if (field.Vanmark.Slots[s] is { } piece)
                AssertAt(field.Vanmark.GetSlotPosition(s, -1), piece);
        }
    }

    protected static void AssertAt(System.Numerics.Vector3 expected, TokenView piece)
    {
        var at = piece.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(expected, at) < 0.001f, $"{piece.Node.Name} stands at {at}, not at {expected}");
    }

    /// <summary>The shell's per-frame steps of the managers the battle screen uses, in the shell's order.</summary>
    private sealed class ManagerStepper : Component
    {
        protected override void Tick()
        {
            UIStateManager.Instance.Update();
            CameraManager.Instance.Update();
            EventManager.Instance.Update();
            TimerManager.Instance.Update();
            UIServices.Content.Update();
            ProceduralAnimator.Instance.Update();
            FXManager.Instance.Update();
            SequenceManager.Instance.Update();
        }
    }
}
