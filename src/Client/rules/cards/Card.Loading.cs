using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Rules;

// Building a card from its template and rebuilding one read from JSON. A card with template id 0 is a
// placeholder for a hidden card: every step here that reads the template leaves such a card as it is.
public partial class Card
{
    public Card? Init(CardsRuleset? ruleset) => Init(ruleset, null);

    /// <summary>
    /// Loads the card against the rule set: its template at its rank, its traits, its bundle and cost, its
    /// per-match data, the cards stacked on it and its game data. Answers the card itself, the placeholder
    /// untouched, or null after an error when the rule set has no such template.
    /// </summary>
    public Card? Init(CardsRuleset? ruleset, CCG? game) => Init(ruleset, game, null);

    /// <summary>As <see cref="Init(CardsRuleset?, CCG?)"/>, with the template the caller already looked up at this card's id and rank.</summary>
    internal Card? Init(CardsRuleset? ruleset, CCG? game, CardTemplate? lookedUp)
    {
        if (templateId == 0)
            return this;
        using var loading = CardLoadPath.Enter(this);
        template = ruleset is null ? null : lookedUp ?? ruleset.GetCardTemplate(templateId, rank);
        if (template is null)
        {
            GameDebug.Error("Trying to init an invalid Card ID {0} for rank {1}", templateId, rank);
            return null;
        }
        AddTraitsFromTemplate(ruleset);
        bundle = BundleId.PortraitBase;
        currentCost = template.cost;
        CreateActiveData();
        InitStackedCards(ruleset, game);
        SetupCardGameData();
        return this;
    }

    /// <summary>
    /// Turns a card read from JSON (any class, a plain <see cref="Card"/> included) into a loaded card of
    /// its template's class that shares this card's per-match data. Callers store the answer in place of
    /// this card. A placeholder, or a card whose template is missing (logged), is answered unchanged.
    /// </summary>
    public Card GenerateAndInit(CardsRuleset? ruleset, CCG? game)
    {
        if (templateId == 0)
            return this;
        var cardTemplate = ruleset?.GetCardTemplate(templateId, rank);
        if (cardTemplate is null)
        {
            GameDebug.Error("Invalid card (id {0:D} in player inventory for current ruleset (instance id {1:D})", templateId, instanceId);
            return this;
        }
        using var loading = CardLoadPath.Enter(this);
        var card = cardTemplate.GenerateCard(ruleset, game, this);
        if (card is null)
            return this;
        if (activeData is not null && card.activeData is not null)
            card.activeData.owner = activeData.owner;
        return card;
    }

    /// <summary>
    /// One shared rule-set trait per id of the template's traits; a missing trait is logged and an empty
    /// trait stands in its place, so every index stays valid.
    /// </summary>
    public void AddTraitsFromTemplate(CardsRuleset? ruleset)
    {
        var ids = template?.traits ?? Array.Empty<int>();
        cardTraits = new BaseTrait[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            var trait = ruleset?.GetTraitTemplate(ids[i]);
            if (trait is null)
            {
                GameDebug.Error("Could Not Load Valid Card Trait {0} for card {1}({2})", ids[i], template?.lookup, template?.cardId);
                trait = new BaseTrait();
            }
            cardTraits[i] = trait;
        }
    }

    public void SetupCardGameData(string? data)
    {
        gameData = data;
        SetupCardGameData();
    }

    /// <summary>Reads the availability from the game data; text that is not a JSON object leaves it alone.</summary>
    public void SetupCardGameData()
    {
        if (string.IsNullOrEmpty(gameData))
            return;
        SetupCardAvailability(JsonMapper.TryParse(gameData) is JObject data ? ToDictionary(data) : null);
    }

    /// <summary>
    /// Takes the availability from the "availability" member, which holds the record as JSON text of its
    /// own; any other kind of value is logged and leaves the availability as it was.
    /// </summary>
    public void SetupCardAvailability(IDictionary<string, object?>? data)
    {
        if (data is null || !data.TryGetValue(CardAvailability.CARD_AVAILABILITY_KEY, out var value))
            return;
        if (value is string text && ReadAvailability(text) is { } read)
        {
            availability = read;
            return;
        }
        GameDebug.Warning("Invalid Data found in gameData for card={0} templateid={1} instanceid={2}", this, templateId, instanceId);
    }

    /// <summary>
    /// Returns the card to its template state with fresh per-match data for the same owner. Its applied
    /// effects go without deactivation records; the battle effects it carries or placed leave the match.
    /// </summary>
    public void ResetCard()
    {
        var owner = OwnerIndex;
        EndLentStatistics();
        Setup();
        LeaveBattleEffects();
        activeData = null;
        CreateActiveData();
        if (activeData is not null)
            activeData.owner = owner;
    }

    /// <summary>Resets the card to its template (a card without one keeps its values).</summary>
    public virtual void Setup()
    {
        if (template is not null)
            rank = Stat8.Wrap(template.rank);
    }

    /// <summary>Makes the per-match data when there is none; an existing one is kept.</summary>
    public virtual void CreateActiveData() => CreateActiveData<ActiveCardData>();

    /// <summary>Rebuilds the per-match state after loading: the applied effects, then the template values.</summary>
    public virtual void InitActiveData(CardsRuleset? ruleset, CCG? game)
    {
        activeData?.Init(ruleset, game, this);
        if (template is null)
            return;
        currentCost = template.cost;
        rank = Stat8.Wrap(template.rank);
    }

    /// <summary>Loads the cards that hang on this one (secrets, an embarked pilot) into their template classes.</summary>
    public virtual void InitStackedCards(CardsRuleset? ruleset, CCG? game)
    {
    }

    /// <summary>
    /// Makes per-match data of the class <typeparamref name="T"/> when there is none. Data read without its
    /// class (a plain record where this card needs more) is replaced by one of the right class that keeps
    /// its owner, applied effects and activation flags, so that later rules never meet the wrong class.
    /// </summary>
    protected void CreateActiveData<T>() where T : ActiveCardData, new()
    {
        if (activeData is T)
            return;
        var fresh = new T();
        fresh.Setup(this);
        if (activeData is { } read)
        {
            fresh.owner = read.owner;
            fresh.activeTraits = read.activeTraits;
            if (read.traitActivated is not null)
                fresh.traitActivated = read.traitActivated;
        }
        activeData = fresh;
    }

    private static Dictionary<string, object?> ToDictionary(JObject data)
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in data.Properties())
        {
            // A string member stays a string: the availability is JSON text nested in the game data.
            values[property.Name] = property.Value.Type == JTokenType.String ? (object?)property.Value.Value<string>() : property.Value;
        }
        return values;
    }

    private static CardAvailability? ReadAvailability(string text) =>
        JsonMapper.TryRead<CardAvailability>(text, out var read, out _) ? read : null;
}
