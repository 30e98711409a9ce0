namespace CardClient.Social;

public sealed partial class ChallengeManager
{
    /// <summary>
    /// One challenge, outgoing or incoming; its public fields are also the JSON of the inbox's challenge
    /// notices. Its clock is the engine's real time since start-up, which game-time scaling leaves alone.
    /// </summary>
    public sealed class ChallengeInfo
    {
        /// <summary>The other player's user id: the challenged one for an outgoing challenge, the challenger for an incoming one.</summary>
        public string? profileId;

        /// <summary>The challenged player's chat address (outgoing), or the own user id (incoming).</summary>
        public string? to;

        /// <summary>The own chat address (outgoing), or the challenger's full address as received (incoming).</summary>
        public string? from;

        /// <summary>The own profile name (outgoing), or the challenger's chat nickname (incoming).</summary>
        public string? name;

        public float initTime;
        public float timeoutSeconds;

        /// <summary>Never set.</summary>
        public string? token;

        public float timeRemaining => timeoutSeconds - (RealTimeNow - initTime);

        public bool isExpired => timeRemaining <= 0f;
    }
}
