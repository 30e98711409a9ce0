/*
 * Casts each GameUIEvent to UIEvent by number and compares names, so a rules event without a
 * namesake at its number fails.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Match;

public class ClientMatchTests
{
    public static TheoryData<GameUIEvent> RulesEvents => new(Enum.GetValues<GameUIEvent>());

    [Theory]
    [MemberData(nameof(RulesEvents))]
    public void Each_user_interface_event_of_the_rules_reaches_the_shell_as_the_event_of_the_same_name(GameUIEvent uiEvent)
    {
        Assert.Equal(uiEvent.ToString(), ((UIEvent)(int)uiEvent).ToString());
    }
}
