using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The quick chat on the battle screen's node: a chosen message is offered to the match facade every frame
/// until it takes it, and each player's message shows in that player's bubble once the bubble has hidden
/// itself. A message id is an index into <see cref="chatStrings"/>; one from the peer outside the list is
/// dropped.
/// </summary>
public sealed class QuickChatManager : Component
{
    public List<string> chatStrings = new();

    /// <summary>The quick-chat buttons: button i sends message i.</summary>
    public List<Button> chatButtons = new();

    public Node? playerChatObject;
    public Node? opponentChatObject;

    private IMatchScreen? parent;
    private sbyte queuedMessage = -1;
    private sbyte playerMessage = -1;
    private sbyte opponentMessage = -1;
    private Node? playerChatText;
    private Node? opponentChatText;

    public sbyte QueuedMessage => queuedMessage;

    protected override void OnBegin()
    {
        queuedMessage = -1;
        parent = Node.GetComponent<IMatchScreen>();
        playerChatText = playerChatObject;
        opponentChatText = opponentChatObject;
        for (var i = 0; i < chatButtons.Count; i++)
        {
            var id = i;
            if (chatButtons[i].Alive())
                chatButtons[i].OnClick.AddListener(() => OnQuickChat(id));
        }
    }

    /// <summary>A quick-chat button's choice.</summary>
    public void OnQuickChat(int messageId)
    {
        if (!IsKnown(messageId))
        {
            GameDebug.Warning("Quick chat: no message {0}", messageId);
            return;
        }
        queuedMessage = (sbyte)messageId;
        parent?.CloseCommanderMenu();
    }

    /// <summary>A resolved message event of either player (the local one at once, the opponent's from the log).</summary>
    public void HandleMessageEvent(GameEventMessageParams message)
    {
        if (!IsKnown(message.messageId))
        {
            GameDebug.Warning("Quick chat: message {0} of player {1} is not one of the {2} messages; it is dropped",
                message.messageId, message.playerIndex, chatStrings.Count);
            return;
        }
        var state = CurrentMatch.State;
        if (state is null)
            return;
        VOAudioManager.Instance.PlayCommanderVO(message.playerIndex, (VOAudioManager.CommanderVOText)message.messageId);
        if (message.playerIndex == state.localPlayer)
            playerMessage = message.messageId;
        else
            opponentMessage = message.messageId;
    }

    protected override void Tick()
    {
        if (queuedMessage >= 0 && ClientMatch.Current?.Game is { gameState: { } state } game
            && game.SendMessage(state.localPlayer, queuedMessage, false) == Game.SUCCEEDED)
            queuedMessage = -1;
        if (playerMessage >= 0 && Show(playerChatObject, playerChatText, playerMessage))
            playerMessage = -1;
        if (opponentMessage >= 0 && Show(opponentChatObject, opponentChatText, opponentMessage))
            opponentMessage = -1;
    }

    private bool IsKnown(int messageId) => messageId >= 0 && messageId < chatStrings.Count;

    /// <summary>A bubble shows one message at a time: a newer one waits until the bubble has gone.</summary>
    private bool Show(Node? bubble, Node? text, sbyte messageId)
    {
        if (!bubble.Alive() || bubble.ActiveSelf)
            return false;
        TextNodes.Set(text, chatStrings[messageId]);
        bubble.SetActive(true);
        return true;
    }
}
