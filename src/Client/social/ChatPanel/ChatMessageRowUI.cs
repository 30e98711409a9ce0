using System.Collections;
using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Engine.UI.Events;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// One message of the chat panel: the sender's name, avatar and message, and how long ago it was sent.
/// What other players wrote is shown as they wrote it, never read as markup. The row grows to fit its
/// text; pressing it opens the sender's profile.
/// </summary>
public sealed class ChatMessageRowUI : Component, IPointerClickHandler
{
    public Label? UsernameLabel;
    public AgeView? AgeLabel;
    public Image? AvatarIcon;
    public Label? MessageText;
    public RectTransform? TopLinePanel;
    public RectTransform? MessageTextPanel;

    [NotSerialized]
    public string UserId = string.Empty;

    private LayoutElement? layout;
    private float initialMinHeight = -1f;
    private Routine? sizing;

    protected override void OnCreate()
    {
        layout = GetComponent<LayoutElement>();
        if (layout is not null)
            initialMinHeight = layout.MinHeight;
        foreach (var label in new[] { UsernameLabel, MessageText })
        {
            if (label is not null)
                label.RichText = false;
        }
    }

    protected override void OnDeactivate() => sizing = null;

    public void Setup(Sprite? userAvatarIcon, string? username, string? userid, string? message, DateTime time)
    {
        Node.Transform.LocalPosition = Vector3.Zero;
        Node.Transform.LocalScale = Vector3.One;
        if (userAvatarIcon is not null)
            SetAvatar(userAvatarIcon);
        if (MessageText is not null)
            MessageText.Text = message ?? string.Empty;
        if (UsernameLabel is not null)
            UsernameLabel.Text = username ?? string.Empty;
        UserId = userid ?? string.Empty;
        AgeLabel?.SetBirthTime(time);
        if (sizing is null && Node.ActiveInHierarchy)
            sizing = StartRoutine(Size());
    }

    public void SetAvatar(Sprite sprite)
    {
        if (AvatarIcon is null)
            return;
        AvatarIcon.Sprite = sprite;
        AvatarIcon.Color = Color.White;
    }

    public void OnPointerClick(PointerEventData e) => OnPressed();

    /// <summary>The own row only clicks "no"; any other opens that player's profile.</summary>
    public void OnPressed()
    {
        if (IsOwnId(UserId))
        {
            SocialSounds.Play(SocialSounds.Invalid);
            return;
        }
        SocialSounds.Play(SocialSounds.Press);
        CharacterUI.Open(UserId);
    }

    /// <summary>The signed-in player's own id: the user id chat names players by, or the character id.</summary>
    public static bool IsOwnId(string? id)
    {
        if (string.IsNullOrEmpty(id) || AccountManager.profile is not { } own)
            return false;
        return id == own.userId.ToString(CultureInfo.InvariantCulture) || id == own.characterId.ToString(CultureInfo.InvariantCulture);
    }

    // The row's minimum height follows its name line and its text until it stays the same for a frame.
    private IEnumerator Size()
    {
        var previous = float.NaN;
        while (true)
        {
            yield return null;
            if (layout is null || TopLinePanel is null || MessageTextPanel is null)
                break;
            var desired = MathF.Max(initialMinHeight, Height(TopLinePanel) + Height(MessageTextPanel));
            layout.MinHeight = desired;
            if (desired == previous)
                break;
            previous = desired;
        }
        sizing = null;
    }

    private static float Height(RectTransform rect) => LayoutSizes.Current(rect.Node, 1);
}
