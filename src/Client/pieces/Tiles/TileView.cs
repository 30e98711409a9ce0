using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Physics;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Pieces;

/// <summary>
/// The 3D unit tile of a card piece, the object that stands on the board while its piece is undocked:
/// the card's stats, the owner's colour on a rim, the portrait diorama, markers for the actions left, the
/// embarked pilot, the secrets, the can-act and valid-target highlights and the area-effect markers. Its
/// visuals sit under one child (the tile transform), whose children it finds by the names the template
/// sets. It is ready once it has run its first frame and its diorama has finished loading. Tiles are
/// pooled per card type by the token pool.
/// </summary>
public sealed class TileView : Component
{
    public delegate void OnTileReady(TileView tile);

    /// <summary>How long a secret's deploy or trigger effect shows when it has nothing of its own that ends it.</summary>
    public const float SecretEffectLifespan = 1f;

    private static readonly int ColorId = Shader.PropertyToId("_Color");

    public StatColors? statColors;
    public Node? activeHighlight;
    public Node? targetHighlight;
    public Node? subPilotModule;
    public Node? addedAttackFlag;
    public Node? addedMoveFlag;

    /// <summary>The label that names the unit on the board, and the banner behind it; hidden for a card the player may not see.</summary>
    public Node? nameText;
    public Node? nameBanner;
    public string tileTransformName = "tileTransform";
    public string? meshGroupName;
    public string? teamRimMeshName;
    public string? portraitMeshName;
    public string? activeHighlightName;
    public string? targetHighlightName;
    public string? subPilotModuleName;
    public string? secretIndicatorNameFormat;
    public string? secretDeployNameFormat;
    public string? secretTriggerNameFormat;
    public string dockedOffGroup = "Swap";
    public string fxGroup = "FX";
    public Vector3 cardOffset = new(0f, 0f, -0.69f);
    public float slideMagnitude = 1f;
    public float parallaxMagnitude = 0.25f;

    /// <summary>Fired when the unit deploys onto the field, and when it attacks; nothing fires <see cref="OnMove"/>.</summary>
    public readonly UICallback OnDeploy = new();
    public readonly UICallback OnMove = new();
    public readonly UICallback OnAttack = new();

    private Renderer? teamRimMesh;
    private Renderer? portraitMeshRenderer;
    private Card? card;
    private sbyte ownerIdex;
    private int cardInstanceID;
    private Node? tileTransform;
    private Node? dockedOffGroupObj;
    private ShadowBox? shadowBox;
    private AnimController? animController;
    private TileFXController? tileFX;
    private bool isStarted;

    public event OnTileReady? OnReady;

    /// <summary>The tile lies in the pool (the engine's own <c>IsDestroyed</c> says whether the node is gone).</summary>
    public bool IsRetired { get; set; }
    public bool IsDeployed { get; private set; }
    public bool IsDocked { get; private set; }
    public CardStatView? Stats { get; private set; }

    /// <summary>The tile's diorama; none until the tile is created.</summary>
    public ShadowBox? ShadowBox => shadowBox;

    public Node? TileTransform => tileTransform;
    public Renderer? TeamRimMesh => teamRimMesh;
    public Renderer? PortraitMeshRenderer => portraitMeshRenderer;
    public sbyte OwnerIndex => ownerIdex;
    public int CardInstanceId => cardInstanceID;

    public EntityCard? entityCard => card as EntityCard;
    public UnitCard? unitCard => card as UnitCard;
    public ResourceCard? resourceCard => card as ResourceCard;
    public CommanderCard? commanderCard => card as CommanderCard;

    /// <summary>The card is an entity whose current health is gone.</summary>
    public bool IsDead
    {
        get
        {
            if (card is not EntityCard entity)
                return false;
            using var scope = CurrentMatch.Enter();
            return entity.GetCurrentHealth(false) <= 0;
        }
    }

    /// <summary>The tile's animation controller, checked (and rebound when it was not initialised) at every ask.</summary>
    public AnimController? AnimController
    {
        get
        {
            CheckAnimController();
            return animController;
        }
    }

    public static bool IsNullOrDestroyed(TileView? tile) => tile is null || tile.IsRetired || tile.IsDestroyed;

    protected override void OnCreate()
    {
        IsDocked = true;
        GatherNodes();
        ActivateNodes();
        if (tileTransform is not null)
        {
            shadowBox = new ShadowBox(tileTransform, portraitMeshRenderer);
            shadowBox.SetupParallax(slideMagnitude, parallaxMagnitude);
        }
    }

    protected override void OnBegin()
    {
        isStarted = true;
        animController = Node.GetComponentInChildren<AnimController>(includeInactive: true);
        CheckAnimController();
        CheckReady();
    }

    protected override void Tick() => shadowBox?.Update();

    protected override void OnRemove() => Reset();

    /// <summary>Binds a card: its stats, its markers, docked or not, and the loading of its diorama.</summary>
    public void Init(Card? newCard, bool docked)
    {
        card = newCard;
        ownerIdex = newCard?.activeData?.owner ?? 0;
        cardInstanceID = newCard?.instanceId ?? 0;
        Stats = GetComponent<CardStatView>();
        Stats?.SetCard(newCard);
        ShowName(newCard);
        RefreshUI(false);
        IsDeployed = false;
        SetDocked(docked);
        ActivateNodes();
        if (newCard is not null && newCard.templateId != 0 && shadowBox is not null)
        {
            shadowBox.SetOnReady(OnShadowBoxReady);
            var template = newCard.GetTemplate();
            shadowBox.Load(template?.lookup, newCard.rank, template?.type ?? CardType.NumTypes);
        }
        tileFX?.Reinit();
    }

    private void ShowName(Card? shown)
    {
        if (nameText?.GetComponent<Label3D>() is not { } label)
            return;
        var template = shown is null || shown.templateId == 0 ? null : shown.GetTemplate();
        label.Text = template is null ? string.Empty : CardView.GetDisplayName(shown, template);
        ShowNameplate(label.Text.Length > 0);
    }

    /// <summary>Shows or hides the unit's name with its banner (a screen that names the unit itself hides them).</summary>
    public void ShowNameplate(bool shown)
    {
        nameText?.SetActive(shown);
        nameBanner?.SetActive(shown);
    }

    /// <summary>The pooled state: no card, on the pieces' layer, diorama unloaded, markers and stats hidden, nobody waiting.</summary>
    public void Reset()
    {
        card = null;
        Node.SetLayer(TokenPool.TOKEN_LAYER);
        shadowBox?.Unload();
        activeHighlight?.SetActive(false);
        targetHighlight?.SetActive(false);
        Stats?.Hide();
        OnReady = null;
        IsDocked = false;
    }

    public void RefreshUI(bool showFX)
    {
        Stats?.Refresh(showFX, !IsDeployed);
        RefreshActionFlagState();
        RefreshSecretUI(false);
    }

    /// <summary>Docked, the tile sits at its card offset with its board-only group hidden and no stats; undocked, at the piece's origin.</summary>
    public void SetDocked(bool docked)
    {
        IsDocked = docked;
        Transform.LocalPosition = GetActiveOffset();
        dockedOffGroupObj?.SetActive(!docked);
        if (Stats is null)
            return;
        if (docked)
            Stats.Hide();
        else
            RefreshUI(false);
    }

    public Vector3 GetActiveOffset() => IsDocked ? cardOffset : Vector3.Zero;

    /// <summary>The colour last put on the rim; none before the first.</summary>
    public Color? TeamColor { get; private set; }

    /// <summary>The owner's colour on the rim, through the rim's property block so that tiles share their material.</summary>
    public void SetTeamColor(Color colour)
    {
        TeamColor = colour;
        if (teamRimMesh is not null)
            MaterialUtility.SetColor(teamRimMesh, ColorId, colour, true);
    }

    public void SetCollision(bool enabled)
    {
        if (GetCollision() is { } collider)
            collider.Enabled = enabled;
    }

    public Collider? GetCollision() => GetComponent<Collider>();

    public void SetDeployed(bool flag) => IsDeployed = flag;

    /// <summary>The pilot module shows exactly while a pilot is embarked.</summary>
    public void SetPilotCard(Card? pilot) => subPilotModule?.SetActive(pilot is not null);

    /// <summary>One action left: the attack marker after a move alone, the move marker after an attack alone.</summary>
    public void RefreshActionFlagState()
    {
        var moved = card?.HasActed(ActiveEntityCardData.Move) ?? false;
        var attacked = card?.HasActed(ActiveEntityCardData.Attack) ?? false;
        addedAttackFlag?.SetActive(moved && !attacked);
        addedMoveFlag?.SetActive(attacked && !moved);
    }

    /// <summary>One indicator per secret (two slots); a switched indicator plays its deploy or trigger effect when effects are asked for.</summary>
    public void RefreshSecretUI(bool withFX)
    {
        var secrets = card?.GetSecrets()?.Count ?? 0;
        for (var n = 1; n <= 2; n++)
        {
            if (FindNode(Format(secretIndicatorNameFormat, n), tileTransform) is not { } indicator)
                continue;
            var shown = n <= secrets;
            if (indicator.ActiveSelf == shown)
                continue;
            indicator.SetActive(shown);
            if (FindNode(Format(Format(secretDeployNameFormat, n), n), tileTransform) is { } deploy)
            {
                if (shown && withFX)
                    PlayInPlace(deploy);
                else
                    deploy.SetActive(false);
            }
            if (FindNode(Format(Format(secretTriggerNameFormat, n), n), tileTransform) is { } trigger)
            {
                if (!shown && withFX)
                    PlayInPlace(trigger);
                else
                    trigger.SetActive(false);
            }
        }
    }

    public void ShowAOE_Targeting() => tileFX?.ShowAOE_Targeting();

    public void HideAOE_Targeting() => tileFX?.HideAOE_Targeting();

    public void ShowAOE_Buff() => tileFX?.ShowAOE_Buff();

    public void HideAOE_Buff() => tileFX?.HideAOE_Buff();

    public Card? GetCard() => card;

    /// <summary>The template's type; a hidden card (template id 0) reads as a burn card.</summary>
    public CardType GetCardType() =>
        card is null || card.templateId == 0 ? CardType.BurnCard : card.GetTemplate()?.type ?? CardType.NumTypes;

    public void SetOnReady(OnTileReady onReady)
    {
        if (IsReady())
            onReady(this);
        else
            OnReady += onReady;
    }

    public bool IsReady() => isStarted && (shadowBox is null || shadowBox.IsReady);

    /// <summary>The diorama has loaded: it joins the tile's render layer, and the tile may now be ready.</summary>
    public void OnShadowBoxReady(ShadowBox box)
    {
        box.SetLayer(Node.Layer);
        CheckReady();
    }

    private void CheckReady()
    {
        if (!IsReady())
            return;
        var waiting = OnReady;
        OnReady = null;
        waiting?.Invoke(this);
    }

    private void CheckAnimController()
    {
        if (!isStarted)
        {
            GameDebug.Error("{0}: the animation controller is asked for before the tile's first frame", Node.Name);
            return;
        }
        if (!animController.Alive())
        {
            GameDebug.Error("{0} has no animation controller", Node.Name);
            return;
        }
        // A hidden tile (a piece under a vignette, a pilot's piece before it lands) plays nothing; its
        // controller binds afresh when the tile shows again, so only a shown one that cannot bind is a fault.
        if (!animController.Node.ActiveInHierarchy)
            return;
        if (!animController.IsInitialized)
        {
            GameDebug.Error("{0}: the animation controller was not initialised; it is bound again", Node.Name);
            animController.Rebind();
        }
    }

    private void GatherNodes()
    {
        if (tileTransform is not null)
            return;
        tileTransform = Node.FindChild(tileTransformName) ?? Node.Find(tileTransformName, includeInactive: true);
        teamRimMesh = FindNode(teamRimMeshName, tileTransform)?.GetComponent<Renderer>();
        portraitMeshRenderer = FindNode(portraitMeshName, tileTransform)?.GetComponent<Renderer>();
        activeHighlight = FindNode(activeHighlightName, tileTransform) ?? activeHighlight;
        targetHighlight = FindNode(targetHighlightName, tileTransform) ?? targetHighlight;
        subPilotModule = FindNode(subPilotModuleName, tileTransform) ?? subPilotModule;
        tileFX = Node.GetComponentInChildren<TileFXController>(includeInactive: true);
        dockedOffGroupObj = FindNode(dockedOffGroup, tileTransform);
    }

    /// <summary>Only the mesh group, the effect group and the locator and interpolation nodes of the tile transform start shown.</summary>
    private void ActivateNodes()
    {
        dockedOffGroupObj?.SetActive(false);
        if (tileTransform is not null)
        {
            for (var i = 0; i < tileTransform.ChildCount; i++)
            {
                var child = tileTransform.GetChild(i);
                var name = child.Name;
                child.SetActive(name == meshGroupName || name == fxGroup
                    || name.Contains("locator", StringComparison.Ordinal) || name.Contains("interpNode", StringComparison.Ordinal));
            }
        }
        teamRimMesh?.Node.SetActive(true);
        portraitMeshRenderer?.Node.SetActive(true);
    }

    /// <summary>The node of that name below the parent (a child path, or any descendant); none for an empty name.</summary>
    private static Node? FindNode(string? name, Node? parent)
    {
        if (string.IsNullOrEmpty(name) || parent is null)
            return null;
        if (parent.FindChild(name) is { } child)
            return child;
        foreach (var node in parent.DescendantsAndSelf(includeInactive: true))
        {
            if (!ReferenceEquals(node, parent) && node.Name == name)
                return node;
        }
        return null;
    }

    private static string? Format(string? format, int slot)
    {
        if (string.IsNullOrEmpty(format))
            return null;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, slot);
        }
        catch (FormatException)
        {
            GameDebug.Error("The secret node name {0} is not a valid format", format);
            return null;
        }
    }

    /// <summary>Plays an effect node of the tile where it stands; one that nothing would end is given a short life.</summary>
    private static void PlayInPlace(Node effect)
    {
        if (FXInstance.Play(effect, string.Empty) is not { } fx)
            return;
        if (!fx.WillComplete)
            fx.SetLifespan(SecretEffectLifespan);
        FXManager.Instance.AddFX(fx, null);
    }
}
