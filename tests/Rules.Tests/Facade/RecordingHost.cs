using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Facade;

/// <summary>
/// A host for a facade under test: a server interface that is busy or free and accepts or refuses posts
/// (keeping each posted record as the JSON it would send and its reply handler), and a record of what the
/// battle screen, the sign-out and chat were told.
/// </summary>
internal sealed class RecordingHost : IGameHost
{
    public bool Busy { get; set; }

    public bool Accepts { get; set; } = true;

    public RandomNumberGenerator? Random { get; set; }

    public RulesClock? Clock { get; set; }

    public List<(string GameId, string Json, Action<short, string?> Reply)> Posts { get; } = new();

    public List<GameEventParams> GameEvents { get; } = new();

    public List<(GameUIEvent Event, object? Argument)> UIEvents { get; } = new();

    public List<(int UserId, string Subject, string Body)> Chat { get; } = new();

    public int Unauthorized { get; private set; }

    /// <summary>The one record posted, parsed.</summary>
    public JObject Posted => JObject.Parse(Assert.Single(Posts).Json);

    public bool IsBusy() => Busy;

    public bool LogGameEvent(string gameId, GameEventParams record, Action<short, string?> reply)
    {
        if (!Accepts)
            return false;
        Posts.Add((gameId, JsonMapper.WriteWithTypeNames(record), reply));
        return true;
    }

    public void TriggerUIGameEvent(GameEventParams record) => GameEvents.Add(record);

    public void TriggerUIEvent(GameUIEvent uiEvent, object? argument) => UIEvents.Add((uiEvent, argument));

    public void UnauthorizedError() => Unauthorized++;

    public bool SendDirectMessage(int userId, string subject, string body)
    {
        Chat.Add((userId, subject, body));
        return true;
    }

    public int Count(GameUIEvent uiEvent) => UIEvents.Count(e => e.Event == uiEvent);
}
