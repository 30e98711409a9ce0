using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Engine.UI.Events;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>Base of the inbox's rows: the notice kind a template shows, its backing, and the bound notice.</summary>
public abstract class MessagePanelRow : Component, IPointerClickHandler
{
    /// <summary>The notice kind this template renders, compared without regard to case.</summary>
    public string TypeHandled = string.Empty;

    public Image? BackgroundImage;

    [NotSerialized]
    public RectTransform? Rect;

    [NotSerialized]
    public MessageData? Msg;

    protected override void OnCreate() => Rect = Node.GetComponent<RectTransform>();

    public virtual void Setup(MessageData message) => Msg = message;

    public virtual void OnPointerClick(PointerEventData e)
    {
    }

    /// <summary>The notice's payload as its record; none (logged) when it is empty or unreadable: the row stays empty.</summary>
    protected T? ReadPayload<T>(MessageData message) where T : class
    {
        if (string.IsNullOrEmpty(message.Payload))
        {
            GameDebug.Warning("Submitted an invalid/empty string context - message will not be visible");
            return null;
        }
        if (JsonMapper.TryReadWithoutTypeNames<T>(message.Payload, out var payload, out _))
            return payload;
        GameDebug.Warning("Submitted an bad string context - message will not be visible");
        return null;
    }

    /// <summary>Notice texts are shown as they are: a name another player chose carries no markup.</summary>
    protected static void SetText(Label? label, string? text)
    {
        if (label is null)
            return;
        label.RichText = false;
        label.Text = text ?? string.Empty;
    }

    /// <summary>The texts of a row that shows its notice's age, a header and a line below it.</summary>
    protected static void ShowTexts(MessageData message, AgeView? age, Label? header, string? headerText, Label? line, string? lineText)
    {
        age?.SetBirthTime(message.SendTimeUtc);
        SetText(header, headerText);
        SetText(line, lineText);
    }

    protected static void PlaySound(string name) => SocialLinks.PlaySound?.Invoke(name);
}

/// <summary>A row with a header, a line below it and the notice's age, filled from the notice's payload.</summary>
public abstract class HeadedMessageRow : MessagePanelRow
{
    public Label? HeaderLabel;
    public Label? DescriptionLabel;
    public AgeView? TimeReceivedView;

    /// <summary>Binds the notice and reads its payload; a readable one shows the header and line
    /// <paramref name="texts"/> picks from it.</summary>
    protected T? Bind<T>(MessageData message, Func<T, (string? Header, string? Line)> texts) where T : class
    {
        base.Setup(message);
        var payload = ReadPayload<T>(message);
        if (payload is not null)
        {
            var (header, line) = texts(payload);
            ShowTexts(message, TimeReceivedView, HeaderLabel, header, DescriptionLabel, line);
        }
        return payload;
    }
}
