using CardClient.Rules;

namespace CardClient.LocalServer.Opponents;

/// <summary>
/// The host of the stand-in's copy of the match: its facade checks an action as a client's does and
/// hands the record it would post here, where it is kept for the stand-in to post. It shows nothing and
/// sends no chat.
/// </summary>
internal sealed class PostingHost(RandomNumberGenerator random, RulesClock? clock) : IGameHost
{
    /// <summary>The record of the last action the facade accepted; none until then.</summary>
    public GameEventParams? Posted { get; private set; }

    public RandomNumberGenerator? Random => random;

    public RulesClock? Clock => clock;

    public void Clear() => Posted = null;

    public bool IsBusy() => false;

    public bool LogGameEvent(string gameId, GameEventParams record, Action<short, string?> reply)
    {
        Posted = record;
        return true;
    }

    public void TriggerUIGameEvent(GameEventParams record)
    {
    }

    public void TriggerUIEvent(GameUIEvent uiEvent, object? argument)
    {
    }

    public void UnauthorizedError()
    {
    }

    public bool SendDirectMessage(int userId, string subject, string body) => false;
}
