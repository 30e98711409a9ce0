using System.Globalization;
using System.Text;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Pieces;

/// <summary>
/// The card face of a card piece: name, type line, trait text, the rarity colour of the frame, the
/// background of the card's type and faction (named by the "Cards" lookup table and loaded on demand),
/// the command cost, the rank marking, the glow and the frames. It shows while its piece is docked.
/// Its first child holds the face's fixed geometry; every other child is something the face switches.
/// </summary>
public sealed class CardView : Component
{
    public const string localizationPrefix = "CardView:";
    public const string localizationResourcePrefix = "Resource:";
    public const string commandFrameName = "CardGeometry/CardLayer02/CommandFrame";
    public const string rarityFrameName = "CardGeometry/CardLayer02/RarityFrame";
    public const string defenseFrameName = "CardGeometry/CardShieldFrame";
    public const string FORMAT_NONFUNCTIONAL_TRAIT = "<color=#808080ff>{0}</color>";

    public const string LOOKUP_CARDS = "Cards";
    public const string RESULT_DIFFUSE = "Background-Diffuse";
    public const string RESULT_NORMAL = "Background-Normal";

    private static readonly int MainTexId = Shader.PropertyToId("_MainTex");
    private static readonly int NormalId = Shader.PropertyToId("_Normal");
    private static readonly int ColorId = Shader.PropertyToId("_Color");
    private static readonly int TintColorId = Shader.PropertyToId("_TintColor");

    public Label3D? nameText;
    public Label3D? typeText;
    public Label3D? commandCostText;
    public Label3D? traitsText;
    public SpriteRenderer? rankMarking;

    /// <summary>The rank markings, one per rank from 1.</summary>
    public Texture[]? ranks;

    public RarityColors? rarityColors;
    public string? rarityMaterialName;
    public StatColors? statColors;
    public Renderer? baseMesh;
    public Renderer? borderMesh;
    public Node? cardGlow;
    public Node? discardMarker;

    /// <summary>The back shown in place of the face of a card the player may not see.</summary>
    public Node? cardBack;
    public Node? cardShieldFrame;

    private Card? card;
    private CardStatView? stats;
    private ContentRequest? diffuseRequest;
    private ContentRequest? normalRequest;

    public EntityCard? entityCard => card as EntityCard;
    public UnitCard? unitCard => card as UnitCard;
    public ResourceCard? resourceCard => card as ResourceCard;

    protected override void OnCreate() => HideAll();

    protected override void OnRemove() => ReleaseBackgrounds();

    /// <summary>Shows a card; a card without a template (a hidden card) shows nothing.</summary>
    public void Init(Card? newCard, bool docked)
    {
        stats = GetComponent<CardStatView>();
        card = newCard;
        if (newCard?.GetTemplate() is not { } template)
        {
            // A hidden card has no name: a reused piece must not answer with its previous card's.
            SetNameText(null);
            HideAll();
            // A card the player may not see shows its back.
            cardBack?.SetActive(newCard is not null);
            return;
        }
        cardBack?.SetActive(false);
        SetNameText(GetDisplayName(newCard, template));
        SetTypeText(localizationPrefix + EnumUtility<CardType>.ToString(template.type));
        SetCardText(GetTraitDescription());
        SetRarityColor(template.rarity);
        SetBackgroundTextures(template.type, template.faction);
        SetCommandCost(newCard.GetCurrentCost());
        if (newCard is EntityCard && template.IsCombatUnit())
            SetRank(newCard.rank);
        if (newCard is ResourceCard && GetResourceDisplayName(newCard, template) is { Length: > 0 } resourceText)
            SetCardText(resourceText);
        discardMarker?.SetActive(false);
        SetDocked(docked);
        stats?.SetCard(newCard);
    }

    /// <summary>Hides everything but the face's fixed geometry (its first child), both frames and the stats.</summary>
    public void HideAll()
    {
        for (var i = 1; i < Node.ChildCount; i++)
            Node.GetChild(i).SetActive(false);
        EnableCommandFrame(false);
        EnableDefenseFrame(false);
        (stats ?? GetComponent<CardStatView>())?.Hide();
    }

    /// <summary>The pooled state: nothing shown, and no background load of the last card left to arrive.</summary>
    public void Reset()
    {
        ReleaseBackgrounds();
        baseMesh?.SetPropertyBlock(null);
        card = null;
        HideAll();
    }

    public void SetDocked(bool docked) => Node.SetActive(docked);

    public Card? GetCard() => card;

    /// <summary>The template's type; a hidden card (template id 0) reads as a burn card.</summary>
    public CardType GetCardType() =>
        card is null || card.templateId == 0 ? CardType.BurnCard : card.GetTemplate()?.type ?? CardType.NumTypes;

    /// <summary>The glow's colour while it shows; none while it is off.</summary>
    public Color? GlowColor { get; private set; }

    public void SetGlowColor(bool enable, Color colour)
    {
        if (cardGlow is null)
            return;
        GlowColor = enable ? colour : null;
        cardGlow.SetActive(enable);
        if (enable && cardGlow.GetComponent<Renderer>() is { } glow)
            MaterialUtility.SetColor(glow, TintColorId, colour, true);
    }

    /// <summary>The border keeps its colour.</summary>
    public void SetBorderColor(Color colour)
    {
    }

    public void EnableCommandFrame(bool isActive) => Node.FindChild(commandFrameName)?.SetActive(isActive);

    public void EnableDefenseFrame(bool isActive) => Node.FindChild(defenseFrameName)?.SetActive(isActive);

    public void SetNameText(string? name)
    {
        if (nameText is null)
            return;
        nameText.Text = name ?? string.Empty;
        nameText.Node.SetActive(!string.IsNullOrEmpty(name));
    }

    public void SetTypeText(string key)
    {
        if (typeText is null)
            return;
        typeText.Text = Loc.UITexts(key);
        typeText.Node.SetActive(true);
    }

    public void SetCardText(string? text)
    {
        if (traitsText is null)
            return;
        if (string.IsNullOrEmpty(text))
        {
            traitsText.Node.SetActive(false);
            return;
        }
        traitsText.Text = text;
        traitsText.Node.SetActive(true);
    }

    /// <summary>The rarity frame takes the rarity's colour, when its renderer draws the rarity material.</summary>
    public void SetRarityColor(CardRarity rarity)
    {
        if (Node.FindChild(rarityFrameName)?.GetComponent<Renderer>() is not { } frame || rarityColors is null)
            return;
        foreach (var material in frame.SharedMaterials)
        {
            if (material is not null && material.Name == rarityMaterialName)
            {
                MaterialUtility.SetColor(frame, ColorId, rarityColors.GetColor(rarity), true);
                return;
            }
        }
    }

    /// <summary>Asks for the background textures the "Cards" table names for the type and faction.</summary>
    public void SetBackgroundTextures(CardType type, Faction faction)
    {
        if (baseMesh is null)
            return;
        var lookups = LookupManager.Instance;
        var found = lookups.SearchWithNames(LOOKUP_CARDS, new[]
        {
            "Type", EnumUtility<CardType>.ToString(type) ?? string.Empty,
            "Faction", EnumUtility<Faction>.ToString(faction) ?? string.Empty,
        });
        if (found == 0)
            return;
        var row = lookups.GetResult(0);
        if (row.AsString(RESULT_DIFFUSE) is { Length: > 0 } diffuse)
            (diffuseRequest ??= new ContentRequest(OnDiffuseTextureLoaded)).Load(diffuse);
        if (row.AsString(RESULT_NORMAL) is { Length: > 0 } normal)
            (normalRequest ??= new ContentRequest(OnNormalTextureLoaded)).Load(normal);
    }

    public void OnDiffuseTextureLoaded(object? asset)
    {
        if (asset is Texture texture && baseMesh is not null)
            MaterialUtility.SetTexture(baseMesh, MainTexId, texture, true);
    }

    public void OnNormalTextureLoaded(object? asset)
    {
        if (asset is Texture texture && baseMesh is not null)
            MaterialUtility.SetTexture(baseMesh, NormalId, texture, true);
    }

    /// <summary>The cost as a number in the base colour, with its frame; a negative cost changes nothing.</summary>
    public void SetCommandCost(int commandCost)
    {
        if (commandCost < 0)
            return;
        if (commandCostText is not null)
        {
            commandCostText.Text = commandCost.ToString(CultureInfo.InvariantCulture);
            if (statColors is not null)
                commandCostText.Color = statColors.baseColor;
            commandCostText.Node.SetActive(true);
        }
        EnableCommandFrame(true);
    }

    public void SetRank(int rank)
    {
        if (rankMarking is null || rank < 1 || ranks is null || rank > ranks.Length || ranks[rank - 1] is not { } marking)
            return;
        if (rankMarking.Sprite?.Texture != marking)
            rankMarking.Sprite = new Sprite(marking) { Name = marking.Name };
        rankMarking.Node.SetActive(true);
    }

    /// <summary>One line per shown trait of the card: its mechanic, greyed when the trait has no rule effect.</summary>
    public string GetTraitDescription()
    {
        if (card is null)
            return string.Empty;
        var text = new StringBuilder();
        var names = LocalizationManager.Instance;
        for (var i = 0; i < card.GetNumTraits(); i++)
        {
            if (card.GetTrait(i) is not { } trait || !trait.DisplayTraitDescription())
                continue;
            var mechanic = names?.GetTraitMechanic(trait.traitId.ToString(CultureInfo.InvariantCulture))
                ?? trait.traitId.ToString(CultureInfo.InvariantCulture);
            if (text.Length > 0)
                text.Append('\n');
            if (trait.functional)
                text.Append(mechanic);
            else
                text.AppendFormat(CultureInfo.InvariantCulture, FORMAT_NONFUNCTIONAL_TRAIT, mechanic);
        }
        return text.ToString();
    }

    /// <summary>The card's modified name when it has one, else the localized name of its template.</summary>
    public static string GetDisplayName(Card? card, CardTemplate? template)
    {
        if (card?.GetModifiedName() is { } modified)
            return modified;
        if (template is null)
            return string.Empty;
        var id = template.cardId.ToString(CultureInfo.InvariantCulture);
        return LocalizationManager.Instance?.GetCardName(id) ?? id;
    }

    /// <summary>"Resource:" and the resource kind, as a UI text, for a resource card; no text for any other.</summary>
    public static string GetResourceDisplayName(Card? card, CardTemplate? template) =>
        template is ResourceCardTemplate resource
            ? Loc.UITexts(localizationResourcePrefix + EnumUtility<ResourceCardTemplate.ResourceType>.ToString(resource.resourceType))
            : string.Empty;

    private void ReleaseBackgrounds()
    {
        diffuseRequest?.Release();
        normalRequest?.Release();
    }
}
