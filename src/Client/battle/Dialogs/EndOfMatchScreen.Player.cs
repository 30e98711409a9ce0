using System.Globalization;
using CardClient.Engine;
using CardClient.Match;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

// Who played: the player's name and avatar (from the public profile, or the first-match script), and the
// player's best Colossar and pilot as pieces standing under their anchors.
public sealed partial class EndOfMatchScreen
{
    public void SetPlayerInfo()
    {
        if (GameShell.IsTutorial())
        {
            SetPlayerInfoTutorial();
            return;
        }
        if (player is null)
            return;
        if (PublicProfileManager.Instance is { } profiles)
            profiles.RequestProfile(player.userId.ToString(CultureInfo.InvariantCulture), OnProfileLoaded);
        else
            TextNodes.Set(PlayerName, player.name ?? string.Empty);
    }

    public void OnProfileLoaded(string userId, PlayerProfile.Details? profile)
    {
        if (profile is null || !Node.Alive())
            return;
        TextNodes.Set(PlayerName, profile.displayName ?? string.Empty);
        if (PlayerAvatar.Alive())
            PlayerAvatar.LoadAvatar(string.IsNullOrEmpty(profile.avatarId) ? AVATAR_DEFAULT : profile.avatarId, OnAvatarLoaded);
    }

    public void SetPlayerInfoTutorial()
    {
        if (BattleLinks.TutorialMatchMakingInfo is { } info)
            TextNodes.Set(PlayerName, UIServices.UIText(info().PlayerOne));
        if (PlayerAvatar.Alive())
            PlayerAvatar.LoadAvatar(AVATAR_DEFAULT, OnAvatarLoaded);
    }

    public void OnAvatarLoaded(Node avatar)
    {
        if (avatar.Alive())
            avatar.SetActive(true);
    }

    /// <summary>The player's card of that type with the most XP, as an undocked piece at its maximum stats on its anchor's layer; none hides the card's labels.</summary>
    public TokenView? SetCardDisplay(CardType type, Node? anchor, Node? label, Node? nameLabel, Node? experienceLabel)
    {
        var card = FindShownCard(type);
        if (card?.GetTemplate() is null || TokenPool.Instance is not { } pool || pool.CreateToken(card, null) is not { } piece)
        {
            label?.SetActive(false);
            nameLabel?.SetActive(false);
            experienceLabel?.SetActive(false);
            return null;
        }
        piece.SetDocked(false);
        if (anchor.Alive())
        {
            piece.Node.SetParent(anchor);
            piece.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            piece.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            // The screen's own camera draws only the anchors' layer, over the board whatever the board camera's pose.
            piece.Node.SetLayer(anchor.Layer);
        }
        piece.GetTileView()?.Stats?.ShowMax();
        // The unit's name stands in the screen's own labels beside it.
        piece.GetTileView()?.ShowNameplate(false);
        TextNodes.Set(nameLabel, piece.GetCardName());
        nameLabel?.SetActive(true);
        label?.SetActive(true);
        if (GameShell.IsTutorial())
        {
            experienceLabel?.SetActive(false);
        }
        else
        {
            var xp = LocalizationManager.Instance?.GetUINumber(card.xp) ?? card.xp.ToString(CultureInfo.InvariantCulture);
            TextNodes.Set(experienceLabel, string.Format(CultureInfo.InvariantCulture, XP_FORMAT, xp));
            experienceLabel?.SetActive(true);
        }
        return piece;
    }

    private Card? FindShownCard(CardType type)
    {
        if (ClientMatch.Current is not { } match || match.Game.gameState is not { } state)
            return null;
        using (match.Enter())
        {
            if (GameShell.IsTutorial())
                return CardUtility.Find(type == CardType.Pilot ? TUTORIAL_PILOT : TUTORIAL_COLOSSAR, playerIndex);
            return state.FindTopCard(type, playerIndex);
        }
    }
}
