using CardClient.Shell;

namespace CardClient.Social;

/// <summary>The UTC time of the social features: the shell's clock, which the rules' clock answers.</summary>
public static class SocialTime
{
    public static DateTime UtcNow => DateTime.UnixEpoch.AddMilliseconds(GameShell.GetUTCTime());
}
