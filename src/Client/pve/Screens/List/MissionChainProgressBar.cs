/*
 * Draws a mission's chain of stages from two pools of state swappers, one for pips and one for the
 * connectors between them. SetStage looks the mission up by key, has Fit grow or shrink both pools
 * to the stage count, then gives each piece the state of its stage.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Fx;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// The chain of a mission's stages: one pip per stage and one connector per gap behind them, each showing
/// its stage's state (0 locked, 1 available, 2 in progress, 3 done); made once and reused.
/// </summary>
public sealed class MissionChainProgressBar : Component
{
    public Node? PipAttach;
    public Template? PipBlueprint;
    public Template? PipConnectorBlueprint;
    public float PipOffset = 40f;

    private readonly List<StateSwapper> _pips = new();
    private readonly List<StateSwapper> _pipConnectors = new();

    public IReadOnlyList<StateSwapper> Pips => _pips;

    public IReadOnlyList<StateSwapper> Connectors => _pipConnectors;

    public void SetStage(MissionKey key)
    {
        // Without a mission or an active stage the chain keeps what it showed before.
        if (PvEClientManager.Me?.GetMission(key) is not { ActiveMissionStage: not null } mission)
        {
            GameDebug.Warning("Could not find a mission or active stage with key=" + key);
            return;
        }
        var count = mission.StageCount;
        Fit(_pips, count, PipBlueprint, last: true);
        // Four stages give four pips and three connectors. The floor of zero matters for a mission
        // without stages: a count of -1 would make Fit take the last item of an empty list.
        Fit(_pipConnectors, Math.Max(count - 1, 0), PipConnectorBlueprint, last: false);
        for (var i = 0; i < _pips.Count; i++)
            _pips[i].SetState(StateOf(mission, i));
        // A connector shows the state of the stage it leads to, so connector 0 follows stage 1.
        for (var i = 0; i < _pipConnectors.Count; i++)
            _pipConnectors[i].SetState(StateOf(mission, i + 1));
    }

    private static int StateOf(Mission mission, int index)
    {
        var stage = mission.GetMissionStage(index);
        if (stage is null)
            GameDebug.Warning("Could not find mission stage");
        return PvEUIProperties.PipState(stage);
    }

    private void Fit(List<StateSwapper> items, int count, Template? blueprint, bool last)
    {
        while (items.Count > count)
        {
            // Surplus goes from the end, so the pieces that stay keep their index and their
            // position.
            var surplus = items[^1];
            items.RemoveAt(items.Count - 1);
            if (surplus.Alive())
                World!.Destroy(surplus.Node);
        }
        var parent = PipAttach ?? Node;
        while (items.Count < count && blueprint is not null)
        {
            var made = blueprint.Instantiate(World!, parent);
            made.SetActive(true);
            if (made.GetComponent<StateSwapper>() is not { } swapper)
            {
                GameDebug.Error("The chain template {0} has no StateSwapper", blueprint.Name);
                World!.Destroy(made);
                return;
            }
            // The list's count before the add is the new piece's index: at the default offset the
            // third piece lands at 80.
            if (made.GetComponent<Engine.UI.RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(PipOffset * items.Count, 0f);
            // Pips go to the end of the siblings and connectors to the front, which keeps
            // connectors behind the pips even when the chain grows later.
            if (last)
                made.SetAsLastSibling();
            else
                made.SetAsFirstSibling();
            items.Add(swapper);
        }
    }
}
