/*
 * Collects the glossary ids for a card, writes their texts into a fixed set of child panels and
 * hides the rest. Fading is driven by two shared fields: _show gives the direction and _tween the
 * progress, which Tick moves each frame and turns into alpha and spacing. Show, Hide and the
 * transition routine only set these fields and rely on Tick to finish the fade. Init finds the
 * panels and groups, and SetPanels calls it if that has not happened yet.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Pieces;

/// <summary>
/// The glossary of one card's traits as a fading list of panels (the card detail views): the glossary
/// entries of its traits, of the effects applied to it, and, for a Colossar carrying a pilot in the
/// running match, of the pilot's traits that pass to it. The fade runs on unscaled time and closes the
/// panels' vertical spacing with the alpha.
/// </summary>
public sealed class CardTraitsList : Component
{
    public float VerticalSpacing;
    public float CollapsedSpacing;
    public float AnimationTime = 1f;

    private CardTraitPanel[]? _traitPanels;
    private GridLayoutGroup? _grid;
    private CanvasGroup? _group;
    /// <summary>
    /// Linear fade progress, from 0 for hidden to 1 for shown; the easing is applied only when
    /// alpha is computed from it.
    /// </summary>
    private float _tween;
    private bool _show;

    /// <summary>Fills the panels for the card: with a fade out and in while the list is shown and a transition is asked for, else at once.</summary>
    public void SetCard(Card? card, bool transition)
    {
        if (Node.ActiveInHierarchy && transition)
            StartRoutine(SetPanelsWithTransition(card));
        else
            SetPanels(card);
    }

    public void Show()
    {
        _tween = 0f;
        _show = true;
    }

    public void Hide()
    {
        _show = false;
        // Fading out uses a different curve from fading in, so alpha moves to that curve at once
        // and Tick continues from there.
        SetAlpha(Ease.QuinticIn(_tween));
    }

    public void Init()
    {
        // Inactive children are included because unused panels are deactivated and must still be
        // found.
        _traitPanels = Node.GetComponentsInChildren<CardTraitPanel>(includeInactive: true).ToArray();
        _group = GetComponent<CanvasGroup>() ?? Node.GetComponentInChildren<CanvasGroup>(includeInactive: true);
        if (_group is not null)
            _group.Alpha = 0f;
        _grid = GetComponent<GridLayoutGroup>() ?? Node.GetComponentInChildren<GridLayoutGroup>(includeInactive: true);
    }

    protected override void OnDeactivate()
    {
        _tween = 0f;
        _show = false;
        SetAlpha(0f);
    }

    protected override void Tick()
    {
        // Progress per frame: a frame of 0.1 s with an AnimationTime of 2 adds 0.05. A zero or
        // negative AnimationTime counts as one second, which avoids dividing by zero.
        var step = (World?.Runtime.Clock.UnscaledDeltaTime ?? 0f) / (AnimationTime > 0f ? AnimationTime : 1f);
        float alpha;
        if (_show && _tween < 1f)
        {
            _tween = Math.Clamp(_tween + step, 0f, 1f);
            alpha = Ease.QuinticInOut(_tween);
        }
        else if (!_show && _tween > 0f)
        {
            _tween = Math.Clamp(_tween - step, 0f, 1f);
            alpha = Ease.QuinticIn(_tween);
        }
        else
        {
            return;
        }
        SetAlpha(alpha);
        if (_grid is not null)
        {
            // Interpolates between the two spacings: from -20 collapsed to 10 open, an alpha of
            // 0.5 gives -5.
            var spacing = CollapsedSpacing + Math.Clamp(alpha, 0f, 1f) * (VerticalSpacing - CollapsedSpacing);
            _grid.Spacing = new Vector2(_grid.Spacing.X, spacing);
        }
    }

    private IEnumerator SetPanelsWithTransition(Card? card)
    {
        Hide();
        // Waits for Tick to bring the progress down to zero, so the texts change only while the
        // list is faded out.
        while (_tween > 0f)
            yield return null;
        SetPanels(card);
        _tween = 0f;
        _show = true;
    }

    private void SetPanels(Card? card)
    {
        if (_traitPanels is null)
            Init();
        var ids = GlossaryIds(card);
        var panels = _traitPanels!;
        var names = LocalizationManager.Instance;
        for (var i = 0; i < panels.Length; i++)
        {
            // Without a localization manager every panel is hidden, even when there are ids to
            // show.
            if (i < ids.Count && names is not null)
            {
                names.GetTraitPopup(ids[i].ToString(CultureInfo.InvariantCulture), out var title, out var description);
                panels[i].Show(title, description);
            }
            else
            {
                panels[i].Hide();
            }
        }
        // Ids beyond the last panel are not shown, only logged.
        if (ids.Count > panels.Length)
        {
            GameDebug.Error("Holy Cow! {0} trait panels needed for {1}!  Got to implement a scroll panel now!",
                ids.Count, card?.GetTemplate()?.lookup);
        }
    }

    /// <summary>The glossary ids to show, without repeats, in the order first met.</summary>
    private static List<int> GlossaryIds(Card? card)
    {
        var ids = new List<int>();
        if (card is null)
            return ids;
        for (var i = 0; i < card.GetNumTraits(); i++)
            Add(ids, card.GetTrait(i));
        var rules = ClientMatchRules();
        foreach (var active in card.activeData?.activeTraits ?? Enumerable.Empty<ActiveTrait>())
            Add(ids, rules?.GetTraitTemplate(active.traitSourceId));
        // The pilot's traits matter only for a Colossar in a running match; other cards are
        // finished here.
        if (CurrentMatch.State is not { } match || card.GetTemplate()?.type != CardType.Colossar)
            return ids;
        using var scope = CurrentMatch.Enter();
        var holder = match.FindCardStack(card).FirstOrDefault();
        if (holder?.primaryCard is not { } primary || !primary.HasPilot() || primary.GetEmbarkedPilot() is not { } pilot
            || pilot.GetTemplate()?.type != CardType.Pilot)
            return ids;
        for (var i = 0; i < pilot.GetNumTraits(); i++)
        {
            // Only traits marked embarkedInherit pass from the pilot to its carrier.
            if (pilot.GetTrait(i) is { embarkedInherit: true } inherited)
                Add(ids, inherited);
        }
        foreach (var active in pilot.activeData?.activeTraits ?? Enumerable.Empty<ActiveTrait>())
        {
            // For an effect applied to the pilot, only the first trait of its source is examined.
            if (active.GetTraitSource() is { } source && source.GetNumTraits() > 0 && source.GetTrait(0) is { embarkedInherit: true } first)
                Add(ids, first);
        }
        return ids;
    }

    /// <summary>
    /// The running client match's rules take precedence, with the context's current ruleset as
    /// fallback; if neither exists, applied effects add no ids.
    /// </summary>
    private static CardsRuleset? ClientMatchRules() =>
        Match.ClientMatch.Current?.Ruleset?.cardsRuleset ?? RulesContext.CurrentRuleset?.cardsRuleset;

    private static void Add(List<int> ids, BaseTrait? trait)
    {
        // A missing trait or id list adds nothing, so callers may pass failed lookups straight in.
        foreach (var id in trait?.glossaryIds ?? Array.Empty<int>())
        {
            if (!ids.Contains(id))
                ids.Add(id);
        }
    }

    private void SetAlpha(float alpha)
    {
        if (_group is not null)
            _group.Alpha = alpha;
    }
}
