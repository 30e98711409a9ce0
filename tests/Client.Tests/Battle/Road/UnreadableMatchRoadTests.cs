using CardClient.Battle;
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Road;

/// <summary>A running match whose first answer cannot be read: the player is told, and the match is asked for again the next time the server names it.</summary>
public sealed class UnreadableMatchRoadTests : BattleRoadTest
{
    [Fact]
    public void After_an_unreadable_answer_the_match_is_asked_again_and_the_player_reaches_its_board()
    {
        ToMainScreenSignedIn();
        PressBattle();
        RunUntil(() => EnteringMatchLogic.IsRealId(AccountManager.profileInfo?.currentGameInstance), "the match named");
        var load = "gameserver/" + AccountManager.profileInfo!.currentGameInstance;
        Server.Faults.Set(load, new RouteFault { Status = 200, Body = "{\"gameState\": [broken", Times = 1 }, "GET");

        RunUntil(() => Logs.Has(LogLevel.Error, "Game Request Client Error: Game object did not deserialize"), "the unreadable answer");
        RunUntil(() => PopupBody == EnteringMatchLogic.MatchLoadTimeoutBody, "the player told");
        RunToBoard();

        Assert.Equal(2, Server.Journal.For(load).Count);
        Assert.Equal(UIMode.GameUI, UIManager.CurrentMode());
    }
}
