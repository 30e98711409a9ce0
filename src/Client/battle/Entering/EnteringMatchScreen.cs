/*
 * Fills and animates the versus display while a match is being found. Tick calls
 * RefreshProfileDisplays about twice a second, which rereads the account profile, the current game
 * id and the game state, then picks the status text and updates the panels. The opponent's details
 * come through a callback, as do the player's own when the account has none; both end in
 * SetupDisplay, which shows the panel. LoadAvatar keeps repeated refreshes from asking again for
 * the same picture. PositionObjects hangs the effect and the background under the camera's node
 * rather than this one, so OnRemove destroys them explicitly.
 */
using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Particles;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The versus display of the matchmaking screen: the two player panels (name, avatar, guild, faction
/// badge), the status line, the pulsing versus text, and a particle effect and a background placed in
/// front of the screen's camera. The panels and the status follow the session every half second.
/// </summary>
public sealed class EnteringMatchScreen : Component
{
    public const float REFRESH_INTERVAL_SECS = 0.5f;
    public const string LocalDefaultAvatar = "avatar001";
    public const string OpponentDefaultAvatar = "avatar002";

    public Label? StatusLabel;
    public Node? LocalPlayerPanel;
    public Label? LocalPlayerNameLabel;
    public AvatarImage? LocalPlayerAvatar;
    public Label? LocalPlayerGuildNameLabel;
    public AvatarImage? LocalPlayerGuildInsignia;
    public Node? OpponentPanel;
    public Label? OpponentNameLabel;
    public AvatarImage? OpponentPlayerAvatar;
    public Label? OpponentPlayerGuildNameLabel;
    public AvatarImage? OpponentPlayerGuildInsignia;
    public Label? VSPanelText;
    public PlayerAffiliation? LocalPlayerAffiliation;
    public PlayerAffiliation? OpponentPlayerAffiliation;
    public Node? CancelMatchmakingButton;
    public Camera? GameCamera;
    public ParticleSystem? particleFX;
    public Node? backgroundMesh;

    private PlayerProfile.Details? _opponentProfile;

    // The avatar each image was last asked for: the refresh every half second asks only for a new one.
    private readonly Dictionary<AvatarImage, string> _askedAvatars = new();
    /// <summary>
    /// Far enough in the past that the first tick is due even when the clock has just started: 0
    /// &gt; -10 + 0.5.
    /// </summary>
    private float timeOfLastRefresh = -10f;

    // From 0.1 to 1 and back over two seconds.
    private readonly Curve vsPanelAlphaCurve = Curve.EaseInOut(0f, 0.1f, 1f, 1f);
    /// <summary>
    /// Made once in the constructor, so the repeated requests pass the same handler instead of
    /// creating a new delegate each time.
    /// </summary>
    private readonly PublicProfileManager.RequestCompleteHandler setupOpponentDisplay;
    private readonly PublicProfileManager.RequestCompleteHandler setupLocalDisplay;

    public EnteringMatchScreen()
    {
        setupOpponentDisplay = SetupOpponentDisplay;
        // SetupLocalDisplay has two overloads; the delegate type picks the one that takes the user
        // id and the details.
        setupLocalDisplay = SetupLocalDisplay;
    }

    /// <summary>The opponent's public profile once it has arrived.</summary>
    public PlayerProfile.Details? OpponentProfile => _opponentProfile;

    private float Now => (float)World!.Runtime.Clock.RealtimeSinceStartup;

    protected override void OnBegin()
    {
        if (StatusLabel is null || LocalPlayerNameLabel is null || OpponentNameLabel is null || OpponentPanel is null)
            GameDebug.Warning("EnteringMatchScreen has missing references: check its template");
        // The curve covers only times 0 to 1, but Tick evaluates it at the seconds since startup.
        // Ping-pong folds those back into the range, so 1.5 gives the same alpha as 0.5.
        vsPanelAlphaCurve.PostWrap = CurveWrap.PingPong;
        // Must come before the first refresh: if the profile were answered at once, hiding the
        // panel afterwards would undo its display.
        OpponentPanel?.SetActive(false);
        if (VSPanelText is not null)
            VSPanelText.Text = UIServices.UIText("EnteringMatch:VersusText");
        RefreshProfileDisplays();
        PositionObjects();
    }

    protected override void OnActivate()
    {
        PositionObjects();
        particleFX?.Node.SetActive(true);
        backgroundMesh?.SetActive(true);
        AudioManager.StartPlaylist("matchmaking");
        CancelMatchmakingButton?.SetActive(true);
    }

    protected override void Tick()
    {
        var now = Now;
        // While account data is missing, RefreshProfileDisplays returns without moving
        // timeOfLastRefresh, so this stays true and the next frame tries again.
        if (now > timeOfLastRefresh + REFRESH_INTERVAL_SECS)
            RefreshProfileDisplays();
        if (VSPanelText is not null)
        {
            var c = VSPanelText.Color;
            VSPanelText.Color = new Color(c.R, c.G, c.B, vsPanelAlphaCurve.Evaluate(now));
        }
    }

    protected override void OnRemove()
    {
        // Either node may already be gone, for instance together with the camera it hangs under,
        // so each is checked before it is destroyed.
        if (particleFX is not null && particleFX.Alive())
            World?.Destroy(particleFX.Node);
        if (backgroundMesh is not null && backgroundMesh.Alive())
            World?.Destroy(backgroundMesh);
    }

    public void HideCancelButton()
    {
        if (CancelMatchmakingButton is not null && CancelMatchmakingButton.Alive())
            CancelMatchmakingButton.SetActive(false);
    }

    public void RefreshProfileDisplays()
    {
        if (AccountManager.profile is null || AccountManager.profileInfo is null)
            return;
        RefreshActiveGameInfo();
        timeOfLastRefresh = Now;
    }

    /// <summary>
    /// The status has three steps: no real game id means searching, a real id without a remote
    /// player in the game state means scanning, and with a remote player it is entering. The cancel
    /// button goes away in the last two; in this class only OnActivate brings it back.
    /// </summary>
    private void RefreshActiveGameInfo()
    {
        SetupLocalDisplay();
        var id = AccountManager.profileInfo?.currentGameInstance;
        string key;
        if (!EnteringMatchLogic.IsRealId(id))
        {
            key = "EnteringMatch:SearchingForMatch";
        }
        else
        {
            if (GameShell.theGame?.gameState?.GetRemotePlayer() is { } remote)
            {
                var user = remote.userId.ToString(CultureInfo.InvariantCulture);
                // Repeating the request at each refresh also gives SetupOpponentDisplay another
                // try at the faction, as the commander may still be unknown at the first answer.
                PublicProfileManager.Instance?.RequestProfile(user, setupOpponentDisplay);
                // Guild records come with the guilds; until they exist the opponent shows none.
                SetOpponentGuild(null);
                key = "EnteringMatch:EnteringMatch";
            }
            else
            {
                key = "EnteringMatch:ScanningOpponent";
            }
            HideCancelButton();
        }
        if (StatusLabel is not null)
            StatusLabel.Text = UIServices.UIText(key);
    }

    public void SetupLocalDisplay()
    {
        // Account details are used directly when present. Otherwise the panel stays hidden until
        // the callback brings the public profile; with no local player in the game state yet,
        // nothing is requested and a later refresh tries again.
        if (AccountManager.profile is { details: { } details } profile)
        {
            SetupLocalDisplay(profile.userId.ToString(CultureInfo.InvariantCulture), details);
        }
        else
        {
            LocalPlayerPanel?.SetActive(false);
            if (GameShell.theGame?.gameState?.GetLocalPlayer() is { } local)
                PublicProfileManager.Instance?.RequestProfile(local.userId.ToString(CultureInfo.InvariantCulture), setupLocalDisplay);
        }
        SetupGuildDisplay(null, LocalPlayerGuildNameLabel, LocalPlayerGuildInsignia);
    }

    public void SetupLocalDisplay(string userId, PlayerProfile.Details? details)
    {
        SetupDisplay(details, LocalDefaultAvatar, LocalPlayerPanel, LocalPlayerNameLabel, LocalPlayerAvatar);
        // Without a game state, commander or card template the lookup gives null and the badge
        // keeps its look. Null details do not stop the badge from being set.
        if (LocalPlayerAffiliation is not null && CommanderFaction(GameShell.theGame?.gameState?.GetLocalPlayer()) is { } faction)
            LocalPlayerAffiliation.SetAffiliation(faction);
    }

    public void SetupOpponentDisplay(string userId, PlayerProfile.Details? details)
    {
        // A null answer clears the stored profile too, while SetupDisplay then leaves the panel as
        // it was.
        _opponentProfile = details;
        SetupDisplay(details, OpponentDefaultAvatar, OpponentPanel, OpponentNameLabel, OpponentPlayerAvatar);
        if (OpponentPlayerAffiliation is not null && CommanderFaction(GameShell.theGame?.gameState?.GetRemotePlayer()) is { } faction)
            OpponentPlayerAffiliation.SetAffiliation(faction);
    }

    private static Faction? CommanderFaction(Player? player) => player?.commander?.primaryCard?.GetTemplate()?.faction;

    /// <summary>
    /// Null details change nothing, so a panel already shown keeps its last content. A null display
    /// name becomes empty text, and a null or empty avatar id falls back to defaultAvatar.
    /// </summary>
    public void SetupDisplay(PlayerProfile.Details? details, string defaultAvatar, Node? panel, Label? nameLabel, AvatarImage? avatar)
    {
        if (details is null)
            return;
        if (nameLabel is not null)
            nameLabel.Text = details.displayName ?? string.Empty;
        LoadAvatar(avatar, string.IsNullOrEmpty(details.avatarId) ? defaultAvatar : details.avatarId);
        panel?.SetActive(true);
    }

    /// <summary>A guild's name and insignia, or both hidden without one.</summary>
    public void SetupGuildDisplay(GuildDisplay? guild, Label? nameLabel, AvatarImage? insignia)
    {
        if (guild is null)
        {
            nameLabel?.Node.SetActive(false);
            insignia?.Node.SetActive(false);
            return;
        }
        if (nameLabel is not null)
        {
            nameLabel.Text = guild.Name;
            nameLabel.Node.SetActive(true);
        }
        // The insignia is not activated here: OnAvatarLoaded does that when the picture arrives. A
        // guild without an avatar id leaves the image untouched.
        if (insignia is not null && !string.IsNullOrEmpty(guild.AvatarId))
            LoadAvatar(insignia, guild.AvatarId);
    }

    public void SetOpponentGuild(GuildDisplay? guild) => SetupGuildDisplay(guild, OpponentPlayerGuildNameLabel, OpponentPlayerGuildInsignia);

    public void OnAvatarLoaded(Node? avatar) => avatar?.SetActive(true);

    private void LoadAvatar(AvatarImage? image, string id)
    {
        if (image is null || (_askedAvatars.TryGetValue(image, out var asked) && asked == id))
            return;
        // Recorded when asked, not when loaded, so a slow load is not started twice: after one
        // refresh asks for avatar001, the next finds the same id and returns. A different id
        // replaces the entry and is loaded.
        _askedAvatars[image] = id;
        image.LoadAvatar(id, OnAvatarLoaded);
    }

    /// <summary>The effect just in front of the camera, and the background at depth 3 scaled to just cover its view.</summary>
    public void PositionObjects()
    {
        if (GameCamera is null || !GameCamera.Alive())
            return;
        var camera = GameCamera.Node;
        if (particleFX is not null && particleFX.Alive())
        {
            var fx = particleFX.Node;
            // The parent is set first because the local values below count from it. Depth 2.9
            // keeps the effect just nearer to the camera than the background at 3.
            fx.SetParent(camera);
            fx.Transform.LocalPosition = new Vector3(0f, 0f, 2.9f);
            fx.Transform.LocalScale = Vector3.One;
            fx.Transform.LocalRotation = Quaternion.Identity;
        }
        if (backgroundMesh is null || !backgroundMesh.Alive())
            return;
        backgroundMesh.SetParent(camera);
        backgroundMesh.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        backgroundMesh.Transform.Rotation = EngineMath.LookRotation(new Vector3(0f, 0f, -3f), Vector3.UnitY);
        // Extents are half sizes, so a background without a mesh is treated as one unit wide on
        // each axis.
        var extents = backgroundMesh.GetComponent<MeshFilter>()?.Mesh?.Bounds.Extents ?? Vector3.One * 0.5f;
        // The difference between opposite corners of the view, taken at the background's own
        // depth; keep the 3 here equal to the one in its local position.
        var span = GameCamera.ViewportToWorldPoint(new Vector3(1f, 1f, 3f)) - GameCamera.ViewportToWorldPoint(new Vector3(0f, 0f, 3f));
        backgroundMesh.Transform.LocalScale = new Vector3(Scale(span.X, extents.X), Scale(span.Y, extents.Y), Scale(span.Z, extents.Z));
    }

    /// <summary>
    /// The full size is twice the extent: a span of 4 gives scale 4 for an extent of 0.5 and scale
    /// 1 for an extent of 2. The absolute value avoids mirroring, and a flat axis with extent 0
    /// keeps scale 1 instead of dividing by zero.
    /// </summary>
    private static float Scale(float span, float extent) => extent > 0f ? MathF.Abs(span) / (2f * extent) : 1f;

    /// <summary>What the panels show of a guild: its name and the avatar name of its insignia.</summary>
    public sealed record GuildDisplay(string Name, string? AvatarId);
}
