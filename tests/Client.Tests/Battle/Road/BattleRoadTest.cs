using CardClient.Battle;
using CardClient.LocalServer;
using CardClient.LocalServer.Matches;
using CardClient.Match;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Battle.Road;

/// <summary>
/// The running client's road into a match against the local server: the client booted as the program
/// boots it, signed in on the main screen, its match request answered by the server's stand-in at once
/// (unless a test turns the stand-in off), the matchmaking screen, and the battle screen built from the
/// running match.
/// </summary>
public abstract class BattleRoadTest : MainScreenTest
{
    /// <summary>Support decks of the repeater alone, whose offers the client's copy follows exactly.</summary>
    protected static readonly MatchDropship[] Dropships =
    {
        MatchDropship.Vexar with { Support = new[] { 400, 400, 400 } },
        MatchDropship.Harrowan with { Support = new[] { 400, 400, 400 } },
    };

    protected BattleRoadTest()
        : this(new LocalServerOptions
        {
            StandInAfter = TimeSpan.Zero,
            StandInPause = TimeSpan.FromMilliseconds(20),
            MatchSeed = 11,
            MatchDropships = Dropships,
        })
    {
    }

    protected BattleRoadTest(LocalServerOptions options)
        : base(options)
    {
    }

    protected static new GameUI? Screen => UIManager.CurrentUI?.GetComponent<GameUI>();

    protected bool IsBoardBuilt => States.CurrentState is GameUIState { IsLoaded: true } && Screen is { IsBoardBuilt: true };

    protected EnteringMatchLogic? Matchmaking => CardClient.Engine.EngineRuntime.Current.World.FindComponent<EnteringMatchLogic>();

    protected ClientMatch Match => ClientMatch.Current ?? throw new InvalidOperationException("no match");

    protected CCG State => Match.Game.gameState!;

    protected string GameId => State.gameInstanceId!;

    protected ServerMatchView Hosted => new(Server.State.FindMatch(GameId)!.Play!);

    /// <summary>Boots a signed-in player and waits for the main menu, its intro already seen this run.</summary>
    protected void ToMainScreenSignedIn()
    {
        HoldSignedIn("Ilsa");
        // As a sign-in does: the session state comes with the session poll, which tells of the match found.
        AccountManager.profileInfo = null;
        AccountManager.Login("{\"currentGameInstance\": \"\"}");
        CardClient.Menu.MainMenuUI.IntroPlayed = true;
        ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        // The menu's sounds and art arrive before the match is asked for, as on a player's screen.
        RunUntil(() => WWWManager.Instance.ActiveCount == 0 && WWWManager.Instance.QueuedCount == 0, "the downloads");
    }

    /// <summary>The main menu's Battle button.</summary>
    protected void PressBattle() => Reader.Click(MenuPath + "/BattleButton");

    protected void RunToBoard() => RunUntil(() => IsBoardBuilt && !Screen!.IsGameBoardBusy(), "the built board");

    /// <summary>The board as the screen shows it: each slot's card id by region, the hands' card ids, the commanders.</summary>
    protected string BoardSnapshot()
    {
        var field = Screen!.GameField!;
        string Ids(IEnumerable<TokenView?> pieces) => string.Join(",", pieces.Select(p => p?.GetCard()?.instanceId.ToString() ?? "-"));
        var hands = Screen.PlayerHands!;
        return $"local {Ids(field.LocalField.Slots)} | remote {Ids(field.RemoteField.Slots)} | vanmark {Ids(field.Vanmark.Slots)}"
            + $" | commanders {Ids(new[] { field.LocalField.Commander, field.RemoteField.Commander })}"
            + $" | hands {Ids(hands.LocalHand.Hand)} / {Ids(hands.RemoteHand.Hand)} | offers {Ids(new[] { hands.LocalHand.Support, hands.RemoteHand.Support })}";
    }

    /// <summary>Every piece of the board at its layout place (once the board is idle).</summary>
    protected void AssertPiecesInPlace()
    {
        var screen = Screen!;
        Assert.Null(screen.BoardDifference());
        var field = screen.GameField!;
        foreach (var player in field.PlayerFields)
        {
            for (var s = 0; s < player.Slots.Length; s++)
            {
                if (player.Slots[s] is { } piece)
                    Assert.True(System.Numerics.Vector3.Distance(player.GetSlotPosition(s, -1), piece.Transform.Position) < 0.001f, piece.Node.Name + " is not in its slot");
            }
        }
        for (var s = 0; s < field.Vanmark.Length; s++)
        {
            if (field.Vanmark.Slots[s] is { } piece)
                Assert.True(System.Numerics.Vector3.Distance(field.Vanmark.GetSlotPosition(s, -1), piece.Transform.Position) < 0.001f, piece.Node.Name + " is not on its hard point");
        }
    }

    /// <summary>
    /// The first difference between the client's copy and the copy the server sends it, none when they
    /// agree; the turn's start times are left out (each side stamps them from its own clock).
    /// </summary>
    protected string? CopyDifference()
    {
        var client = (Newtonsoft.Json.Linq.JObject)Newtonsoft.Json.Linq.JObject.Parse(JsonMapper.WriteWithTypeNames(Match.Game))["gameState"]!;
        var server = (Newtonsoft.Json.Linq.JObject)Newtonsoft.Json.Linq.JObject.Parse(Hosted.GameFor(State.localPlayer))["gameState"]!;
        foreach (var copy in new[] { client, server })
        {
            foreach (var stamp in new[] { "playerTurnStart", "playerDiscardStart", "beginGameTime" })
                copy.Remove(stamp);
        }
        return CardClient.Tests.Match.CopyComparison.FirstDifference(client, server);
    }

    /// <summary>The server's copy of a match, read under its lock.</summary>
    protected readonly record struct ServerMatchView(MatchPlay Play)
    {
        public int EventCount => Play.EventCount;

        public string GameFor(int seat) => Play.GameFor(seat, 0).Body;
    }
}
