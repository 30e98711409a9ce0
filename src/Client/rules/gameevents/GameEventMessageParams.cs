/*
 * Carries the quick-chat id that ReplayEvent passes to SendMessage.
 */
namespace CardClient.Rules;

/// <summary>A quick-chat message.</summary>
public partial class GameEventMessageParams : GameEventParams
{
    /// <summary>
    /// The field name is the JSON key, so renaming it changes the format.
    /// </summary>
    public sbyte messageId;
}
