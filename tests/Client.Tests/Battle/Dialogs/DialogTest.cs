using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.LocalServer.Matches;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Pieces;

namespace CardClient.Tests.Battle.Dialogs;

/// <summary>
/// A piece test with a match of the shipped rule set in the client (the two test dropships, seeded), the
/// battle camera's pose, a recording battle screen and a clock that runs with the frames.
/// </summary>
public abstract class DialogTest : PieceTest
{
    protected static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    protected DialogTest()
    {
        Clock = new RulesClock(() => Start + TimeSpan.FromSeconds(Host.Runtime.Clock.Time));
        Scene.CreateNode("timers").AddComponent<TimerStepper>();
        var camera = Scene.CreateNode("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 11f, -9f);
        camera.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        BattleCamera = camera.AddComponent<Camera>();
        BattleCamera.IsMainCamera = true;
        BattleCamera.FieldOfView = 50f;
        Screen = Scene.CreateNode("GameUI").AddComponent<MatchScreenDouble>();
    }

    protected RulesClock Clock { get; }

    protected Camera BattleCamera { get; }

    protected MatchScreenDouble Screen { get; }

    protected CardClient.Tests.Match.WatchedMatch Match { get; private set; } = null!;

    protected CCG State => Match.Game.gameState!;

    /// <summary>A new match of the two test dropships, before the opening swap, as seat <paramref name="local"/> sees it.</summary>
    protected CCG StartMatch(int seed = 7, sbyte local = 0)
    {
        var ruleset = Ruleset;
        var match = new CCG { gameType = VersusType.PVP_RANKED };
        match.SetRulesetData(1, ruleset);
        var game = new Game { gameState = match };
        Match = new CardClient.Tests.Match.WatchedMatch(game, ruleset) { Clock = Clock, Random = new RandomNumberGenerator(seed) };
        using (Match.Enter())
        {
            var dropships = new[] { MatchDropship.Vexar, MatchDropship.Harrowan };
            var decks = new List<Card>?[2];
            var supports = new List<Card>?[2];
            var commanders = new Card?[2];
            for (var s = 0; s < 2; s++)
            {
                decks[s] = dropships[s].Deck.Select((t, i) => new Card { instanceId = 100 * s + 1 + i, templateId = t }).ToList();
                supports[s] = dropships[s].Support.Select((t, i) => new Card { instanceId = 100 * s + 41 + i, templateId = t }).ToList();
                commanders[s] = new Card { instanceId = 100 * s + 91, templateId = dropships[s].Commander };
            }
            match.Create("G1", 1, new[] { 1001, 1002 }, new[] { "Vexa", "Brak" }, decks, supports, commanders, new[] { true, true });
        }
        match.localPlayer = local;
        ClientMatch.Current = Match;
        return match;
    }

    /// <summary>Both players keep their hands: the first turn begins.</summary>
    protected void KeepHands()
    {
        Swap(0);
        Swap(1);
    }

    /// <summary>The seat's opening swap as the deciding copy plays it.</summary>
    protected void Swap(int seat, params int[] ids)
    {
        using (Match.Enter())
            Assert.True(State.DoInitialSwap(seat, ids, new int[ids.Length], true));
    }

    /// <summary>A ready piece for each card.</summary>
    protected List<TokenView> Pieces(TokenPool pool, IEnumerable<Card> cards) => cards.Select(c => ReadyPiece(pool, c)).ToList();

    /// <summary>The piece's card glow: shown or not, and its colour.</summary>
    protected static (bool Shown, CardClient.Engine.Color Colour) Glow(TokenView piece)
    {
        var glow = piece.GetCardView()?.cardGlow;
        if (glow?.GetComponent<Renderer>() is not { } renderer)
            return (false, default);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        var id = PropertyIds.Of("_TintColor");
        return (glow.ActiveSelf, block.TryGet(id, out var value) ? value.Color : CardClient.Fx.MaterialUtility.GetColor(renderer, id));
    }

    protected static Node Child(Node root, string path) =>
        root.FindChild(path) ?? throw new InvalidOperationException($"No {path} below {root.Name}");

    /// <summary>Runs the frames of that many seconds.</summary>
    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60f));

    private sealed class TimerStepper : Component
    {
        protected override void Tick() => TimerManager.Instance.Update();
    }
}
