using CardClient.Net;
using CardClient.Rules;

namespace CardClient.Social;

/// <summary>The inbox's own messages, written as the inbox writes them when the player signs in, for the sign-in warm-up.</summary>
public static class InboxRecords
{
    public static IReadOnlyList<SignInWarmUp.Route> Routes { get; } = new[] { typeof(LinkedMessage), typeof(GuildGiftMessage) }
        .Select(type => new SignInWarmUp.Route(type, JsonMapper.Write, JsonMapper.Read)).ToArray();
}
