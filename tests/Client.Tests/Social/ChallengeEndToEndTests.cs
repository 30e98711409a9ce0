namespace CardClient.Tests.Social;

/// <summary>
/// Two running clients, each in a process of its own, on one local server with its chat server: they
/// chat in the world room, one challenges the other, the other accepts in its inbox, and both enter the
/// same casual match.
/// </summary>
public sealed class ChallengeEndToEndTests : TwoClientsTest
{
    [SkippableFact]
    public void Two_clients_chat_in_the_world_room_and_an_accepted_challenge_puts_both_in_one_casual_match()
    {
        var (a, b) = StartTwoClients();

        var aId = a.WaitFor("user ")["user ".Length..];
        var bId = b.WaitFor("user ")["user ".Length..];
        Assert.NotEqual(aId, bId);
        a.WaitFor("chat connected");
        b.WaitFor("chat connected");

        b.Send("say hello from B");
        var heard = a.WaitFor("message ");
        Assert.EndsWith(" hello from B", heard, StringComparison.Ordinal);

        b.Send("challenge " + aId);
        Assert.Equal("challenged-by " + bId, a.WaitFor("challenged-by "));
        a.Send("accept");

        var aMatch = a.WaitFor("match ");
        var bMatch = b.WaitFor("match ");
        Assert.Equal(aMatch, bMatch);
        var play = Server!.State.FindMatch(aMatch["match ".Length..])?.Play;
        Assert.NotNull(play);
        Assert.NotNull(play.SeatOf(int.Parse(aId, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.NotNull(play.SeatOf(int.Parse(bId, System.Globalization.CultureInfo.InvariantCulture)));
    }
}
