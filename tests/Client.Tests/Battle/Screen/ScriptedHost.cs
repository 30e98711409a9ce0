using CardClient.Match;
using CardClient.Rules;

namespace CardClient.Tests.Battle.Screen;

/// <summary>
/// The facade's host for the battle screen's tests: the server interface is answered busy as often as
/// the test asks, every post is recorded with the time it was made, and the screen's events go where the
/// client's host sends them.
/// </summary>
public sealed class ScriptedHost(ClientMatch match) : IGameHost
{
    public int BusyAnswers { get; set; }
    public bool AlwaysBusy { get; set; }
    public int BusyQuestions { get; private set; }
    public List<GameEventParams> Posted { get; } = new();
    public List<float> PostedAt { get; } = new();

    public RandomNumberGenerator? Random => match.Random;

    public RulesClock? Clock => match.Clock;

    public bool IsBusy()
    {
        BusyQuestions++;
        if (AlwaysBusy)
            return true;
        if (BusyAnswers <= 0)
            return false;
        BusyAnswers--;
        return true;
    }

    public bool LogGameEvent(string gameId, GameEventParams record, Action<short, string?> reply)
    {
        Posted.Add(record);
        PostedAt.Add(CardClient.Engine.EngineRuntime.Current.Clock.Time);
        return true;
    }

    public void TriggerUIGameEvent(GameEventParams record) => match.TriggerUIGameEvent(record);

    public void TriggerUIEvent(GameUIEvent uiEvent, object? argument) => match.TriggerUIEvent(uiEvent, argument);

    public void UnauthorizedError() => match.UnauthorizedError();

    /// <summary>The direct messages sent to a player: to whom, the subject and the body.</summary>
    public List<(int UserId, string Subject, string Body)> Messages { get; } = new();

    public bool SendDirectMessage(int userId, string subject, string body)
    {
        Messages.Add((userId, subject, body));
        return true;
    }
}
