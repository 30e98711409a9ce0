/*
 * Lays out a list of rewards as scrollable items and tilts each according to whether it stands
 * before, at or after the selected one. ShowRewards fills the row, reusing items it already has,
 * and ApplySelection poses them again on each selection change. A press makes the linked magnified
 * window show the same rewards; from then on Tick watches for the pointer release that hides it.
 * While a linked window is alive, drags move that window and not this row.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI.Events;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// A row of the rewards a slot may earn, the selected one brought forward; pressed, it shows the same
/// rewards large in the mission screen's magnified window until the pointer is released, and hands its
/// drags to that window.
/// </summary>
public sealed class RewardsScrollWindow : ScrollWindow, IPointerDownHandler
{
    public Template? RewardItemBlueprint;
    public Vector3 PreSelectionRotation;
    public Vector3 SelectionRotation;
    public Vector3 PostSelectionRotation;

    /// <summary>How much nearer the camera the selected reward's card comes.</summary>
    public float SelectionOffset;

    public RewardsScrollWindow? MagnifiedScrollWindow;

    private readonly List<Reward> _rewards = new();
    private readonly List<PvEUIItem> _rewardItems = new();
    private bool _isMagnified;

    public IReadOnlyList<PvEUIItem> Items => _rewardItems;

    public bool IsMagnified => _isMagnified;

    public void ShowRewards(IReadOnlyList<Reward> rewards)
    {
        Reset();
        _isMagnified = false;
        // A caller may pass this window's own list back in; clearing it first would then empty the
        // rewards about to be shown.
        if (!ReferenceEquals(rewards, _rewards))
        {
            _rewards.Clear();
            _rewards.AddRange(rewards);
        }
        var parent = Content?.Node ?? Node;
        for (var i = 0; i < _rewards.Count; i++)
        {
            // Items from the last showing are reused, and a new one is made only past their end.
            // If the template fails, the rewards from here on get no item.
            if (i == _rewardItems.Count && !MakeItem(parent))
                break;
            var item = _rewardItems[i];
            AddView(item.Node);
            item.ShowReward(_rewards[i]);
            item.RotateTokenView(0f, 30f, 0f);
        }
        while (_rewardItems.Count > _rewards.Count)
            DropItem(_rewardItems[^1]);
        SetToFirst();
        ApplySelection();
    }

    private bool MakeItem(Node parent)
    {
        if (RewardItemBlueprint is null)
            return false;
        var made = RewardItemBlueprint.Instantiate(World!, parent);
        made.SetActive(true);
        if (made.GetComponent<PvEUIItem>() is not { } item)
        {
            GameDebug.Error("The reward template {0} has no PvEUIItem", RewardItemBlueprint.Name);
            World!.Destroy(made);
            return false;
        }
        _rewardItems.Add(item);
        return true;
    }

    /// <summary>
    /// Forgets the item in both the list and the scroll views before its node is destroyed, so
    /// neither keeps a dead entry.
    /// </summary>
    private void DropItem(PvEUIItem item)
    {
        _rewardItems.Remove(item);
        item.HideCard();
        RemoveView(item.Node);
        if (item.Alive())
            World!.Destroy(item.Node);
    }

    protected override void SelectionChanged()
    {
        ApplySelection();
        base.SelectionChanged();
    }

    /// <summary>
    /// With three items and the second selected, item 0 takes the pre-selection angles, item 1 the
    /// selection angles and the offset toward the camera, and item 2 the post-selection angles.
    /// </summary>
    private void ApplySelection()
    {
        var selected = Value;
        for (var i = 0; i < _rewardItems.Count; i++)
        {
            var item = _rewardItems[i];
            var rotation = i < selected ? PreSelectionRotation : i == selected ? SelectionRotation : PostSelectionRotation;
            item.RotateTokenView(rotation.X, rotation.Y, rotation.Z);
            if (item.CardPosition is { } card)
                card.Nearer = i == selected ? SelectionOffset : 0f;
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!MagnifiedScrollWindow.Alive())
            return;
        // The flag is raised on the pressed row; the magnified window's own flag is cleared by its
        // ShowRewards.
        _isMagnified = true;
        MagnifiedScrollWindow.Node.SetActive(true);
        MagnifiedScrollWindow.ShowRewards(_rewards);
        MissionMenu.Me?.MagnifiedRewardsChanged();
    }

    protected override void Tick()
    {
        base.Tick();
        // The release is read from the input state, so it ends the magnified view wherever the
        // pointer is by then.
        if (!_isMagnified || !World!.Runtime.Input.PointerReleasedThisFrame)
            return;
        _isMagnified = false;
        if (MissionMenu.Me is { } menu)
            menu.HideMagnifiedRewards();
        else if (MagnifiedScrollWindow.Alive())
            MagnifiedScrollWindow.Node.SetActive(false);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        if (MagnifiedScrollWindow.Alive())
            MagnifiedScrollWindow.OnBeginDrag(e);
        else
            base.OnBeginDrag(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (MagnifiedScrollWindow.Alive())
            MagnifiedScrollWindow.OnDrag(e);
        else
            base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (MagnifiedScrollWindow.Alive())
            MagnifiedScrollWindow.OnEndDrag(e);
        else
            base.OnEndDrag(e);
    }

    protected override void OnDeactivate()
    {
        // Loops over a copy, because DropItem removes from the list itself. The rewards stay
        // stored, but items return only with the next ShowRewards.
        foreach (var item in _rewardItems.ToList())
            DropItem(item);
    }
}
