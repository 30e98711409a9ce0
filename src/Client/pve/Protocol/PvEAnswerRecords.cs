using CardClient.Net;
using CardClient.Rules;

namespace CardClient.PvE;

/// <summary>The records of the mission server's first answers once the player is signed in, for the sign-in warm-up.</summary>
public static class PvEAnswerRecords
{
    public static IReadOnlyList<SignInWarmUp.Route> Routes { get; } = new[]
    {
        typeof(MissionStageStatus), typeof(List<MissionStageStatus>), typeof(MissionKey),
        typeof(ReputationManager.ReputationInfo), typeof(List<ReputationManager.ReputationInfo>),
    }.Select(type => new SignInWarmUp.Route(type, JsonMapper.Write, JsonMapper.Read)).ToArray();
}
