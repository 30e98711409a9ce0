using System.Collections;
using System.Numerics;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

// The opening of one pack: the request, the cards flying up out of the pack into their holders, the
// first reveal. An answer counts only for the opening it was asked for: a late one, after a time-out or
// after the popup closed, is dropped.
public sealed partial class HangarBoosterPopup
{
    private int _opening;
    private Routine? _creation;
    private Routine? _timeout;

    /// <summary>An opening's request is out and unanswered.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Cards are still flying out of the pack.</summary>
    public bool IsCreatingCards => _creation is { IsDone: false };

    public void OpenBoosterPack()
    {
        if (HangarMain.Instance is not { } hangar)
        {
            Close();
            return;
        }
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        _holders = null;
        LoadingIndicator?.SetActive(true);
        hangar.LockCurrencies();
        var opening = ++_opening;
        IsLoading = true;
        _timeout = StartRoutine(TimeOut(opening));
        hangar.OpenBoosterPack(pack => BoosterPackOpened(opening, pack), () => BoosterPackFailed(opening));
        ShowNavigation(false);
    }

    private IEnumerator TimeOut(int opening)
    {
        yield return new WaitForRealSeconds(OpenTimeout);
        if (opening != _opening || !IsLoading)
            yield break;
        GameDebug.Warning("The booster pack opening had no answer within {0} s", OpenTimeout);
        BoosterPackFailed(opening);
    }

    private void BoosterPackFailed(int opening)
    {
        if (opening != _opening)
            return;
        _opening++;
        IsLoading = false;
        LoadingIndicator?.SetActive(false);
        Close();
    }

    private void BoosterPackOpened(int opening, BoosterPack pack)
    {
        if (opening != _opening || !Node.ActiveInHierarchy)
        {
            GameDebug.Warning("A booster pack was opened after its popup gave up on it: {0}", pack);
            return;
        }
        IsLoading = false;
        StopRoutine(_timeout);
        _count = Math.Max(0, _count - 1);
        ShowBadge();
        LoadingIndicator?.SetActive(false);
        AudioManager.PlaySound(BeginCreatingCardsSound);
        var cards = pack.cards.Concat(pack.resources.Cast<Card?>()).OfType<Card>().ToList();
        NewCardManager.AddNewCards(pack);
        _creation = StartRoutine(CreateCards(cards));
    }

    // Stops a creation under way; its holders stay in the list, so that they are filed like the others.
    private void StopOpening()
    {
        _opening++;
        IsLoading = false;
        StopRoutine(_timeout);
        StopRoutine(_creation);
        _creation = null;
    }

    private IEnumerator CreateCards(List<Card> cards)
    {
        revealCards = false;
        _holders = new List<BoosterPackCardUI>();
        BoosterPackAnimation?.SetTrigger(OpenBoosterTrigger);
        CardInsidePack?.SetActive(true);
        yield return new WaitForSeconds(OpenDelay);
        AudioManager.PlaySound(CardFlyUpSound);
        var rules = HangarMain.Instance?.Ruleset?.cardsRuleset;
        for (var i = 0; i < cards.Count; i++)
        {
            if (i > 0)
                yield return new WaitForSeconds(CardInterval);
            if (CreateHolder(cards[i], rules) is { } holder)
                _holders.Add(holder);
        }
        CardInsidePack?.SetActive(false);
        SetShown(ContinueButton, true);
        SetShown(OpenAnotherButton, _count > 0);
        ShowNavigation(true);
        revealCards = true;
        Carousel?.Refresh();
        yield return new WaitForSeconds(TrailsTime);
        foreach (var holder in _holders)
        {
            if (holder.Alive())
                holder.Trails?.SetActive(false);
        }
    }

    // A fresh card of the received one, in its holder at the card inside the pack, joining the carousel.
    private BoosterPackCardUI? CreateHolder(Card received, CardsRuleset? rules)
    {
        var card = rules is null ? received : InventoryCards.Prepare(received, rules) ?? received;
        card.bundle = BundleId.PortraitBase;
        card.instanceId = received.instanceId;
        if (card.GetTemplate() is null || InstantiateContainer(card) is not { } holder)
        {
            GameDebug.Error("No card can be made for template {0} of the booster pack", received.templateId);
            return null;
        }
        if (holder.AddToken(card) is null)
        {
            GameDebug.Error("No piece can be made for template {0} of the booster pack", received.templateId);
            World?.Destroy(holder.Node);
            return null;
        }
        if (CardInsidePack is { } inside)
        {
            holder.Transform.Position = inside.Transform.Position;
            holder.Transform.LocalEulerAngles = inside.Transform.LocalEulerAngles - new Vector3(0f, 0f, 180f);
            holder.Transform.LocalScale = WorldScale(inside.Transform);
        }
        Carousel?.AddCard(holder.Node);
        return holder;
    }

    /// <summary>The holder of the first celebration the card matches, else of <see cref="ContainerBlueprint"/>.</summary>
    public BoosterPackCardUI? InstantiateContainer(Card card)
    {
        var blueprint = Celebrations.FirstOrDefault(c => c.Matches(card))?.Blueprint ?? ContainerBlueprint;
        if (blueprint is null || World is not { } world)
            return null;
        var node = blueprint.Instantiate(world, Carousel?.Node ?? Node);
        node.SetActive(true);
        if (Carousel is not null)
            node.SetLayer(Carousel.Node.Layer);
        return node.GetComponent<BoosterPackCardUI>();
    }

    private static Vector3 WorldScale(Transform transform)
    {
        var m = transform.WorldMatrix;
        return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
    }
}
