using CardClient.Battle;
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Battle.Road;

/// <summary>
/// A running match whose answer cannot be read, or reads and does not fit the player's seat: the player
/// is told, is never left on an empty battle screen, and the match is asked for again the next time.
/// </summary>
public sealed class HostileMatchAnswerRoadTests : BattleRoadTest
{
    private const string PopupButton = PopupPath + "/Window/Panel/Buttons/Button0";

    /// <summary>The route of the match's load, once the server has named the match; its answers follow the fault.</summary>
    private string AnswerMatchWith(Func<string, RouteFault> fault)
    {
        ToMainScreenSignedIn();
        PressBattle();
        RunUntil(() => EnteringMatchLogic.IsRealId(AccountManager.profileInfo?.currentGameInstance), "the match named");
        var gameId = AccountManager.profileInfo!.currentGameInstance;
        var load = "gameserver/" + gameId;
        Server.Faults.Set(load, fault(Server.State.FindMatch(gameId)!.Play!.GameFor(0, 0).Body), "GET");
        return load;
    }

    [Fact]
    public void After_an_unreadable_answer_the_match_is_asked_again_and_the_player_reaches_its_board()
    {
        var load = AnswerMatchWith(_ => new RouteFault { Status = 200, Body = "{\"gameState\": [broken", Times = 1 });

        RunUntil(() => Logs.Has(LogLevel.Error, "Game Request Client Error: Game object did not deserialize"), "the unreadable answer");
        RunUntil(() => PopupBody == EnteringMatchLogic.MatchLoadTimeoutBody, "the player told");
        RunToBoard();

        Assert.Equal(2, Server.Journal.For(load).Count);
        Assert.Equal(UIMode.GameUI, UIManager.CurrentMode());
    }

    public static TheoryData<string, Action<JObject>> IllFittingSeats => new()
    {
        { "own seat 5", state => state["localPlayer"] = 5 },
        { "own seat 7 and no players", state => { state["localPlayer"] = 7; state["players"] = new JArray(); } },
    };

    [Theory]
    [MemberData(nameof(IllFittingSeats))]
    public void A_match_that_reads_but_does_not_fit_its_seat_ends_in_the_board_load_popup_and_the_main_screen(string fault, Action<JObject> spoil)
    {
        AnswerMatchWith(body =>
        {
            var game = JObject.Parse(body);
            spoil((JObject)game["gameState"]!);
            return RouteFault.Answer(200, game.ToString(Newtonsoft.Json.Formatting.None));
        });

        RunUntil(() => PopupBody == GameUI.BoardLoadFailedBody, fault + ": the board-load popup");
        Assert.False(Screen?.IsBoardBuilt ?? false);
        Reader.Click(PopupButton);
        // The main screen comes back; while the server names the match it is offered again from there.
        RunUntil(() => States.CurrentState is MainUIState { IsLoaded: true }, fault + ": the main screen");
        Assert.DoesNotContain(Logs.Lines, l => l.Message.StartsWith("Timer ", StringComparison.Ordinal) && l.Message.Contains("callback failed", StringComparison.Ordinal));
    }
}
