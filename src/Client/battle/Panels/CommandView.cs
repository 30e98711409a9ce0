/*
 * Draws one player's command points from the match state. Refresh looks up the player and hands
 * the numbers to SetValue, which redraws only when one of them has changed. The pips are a pool
 * that grows on demand and is never shrunk; surplus ones are hidden. The next-turn bonus runs
 * separately: AddFutureValue sums it and StartTurn resets it. Only the local view has pips and
 * tells the screen to refresh the hand highlights.
 */
using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Match;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// One player's command points: the number, for the local player a row of pips (spent ones dimmed), and
/// the bonus the next turn brings. The bonus is counted within a turn and cleared when the player's turn
/// begins, so each turn's text says what that turn adds.
/// </summary>
public sealed class CommandView
{
    public const string NAME_LOCALBONUS = "PlayerCommandBonus";
    public const string NAME_REMOTEBONUS = "OpponentCommandBonus";
    public const string FORMAT_BONUS = "+{0} NEXT TURN";
    public const string MATERIAL_NAME = "Command";
    public const string PROPERTY_COLOR = "_Color";
    public const float SPENT_COLOR_SCALE = 0.5f;
    /// <summary>
    /// The number of copies made up front, not a limit: SetValue adds more when the points need
    /// them.
    /// </summary>
    private const int PipCapacity = 10;

    private readonly Node? pipBlueprint;
    private readonly float pipWidth;
    private Material? activeMaterial;
    private Material? spentMaterial;
    /// <summary>
    /// Stays -1 when no material matches, and ShowPip then leaves the pips' materials alone.
    /// </summary>
    private int materialIndex = -1;
    private readonly List<Node> pips = new(PipCapacity);
    private readonly Node? text;
    private readonly Node? futureText;
    private readonly IMatchScreen gameUI;
    private readonly bool isLocal;
    /// <summary>
    /// Differs from any first value of 0, so the constructor's SetValue(0, 0) is not skipped as
    /// unchanged and the text gets its "0".
    /// </summary>
    private int currentValue = -1;
    private int currentMax;
    private int futureValue;

    public CommandView(IMatchScreen screen, bool local, CommandNodes nodes)
    {
        gameUI = screen;
        isLocal = local;
        if (local && nodes.PipBlueprint.Alive())
        {
            pipBlueprint = nodes.PipBlueprint;
            pipWidth = nodes.PipWidth;
            GatherMaterials();
            pipBlueprint.SetActive(false);
            // The blueprint itself serves as pip 0. It is added before the loop so that the first
            // copy gets index 1 and stands one width further along.
            pips.Add(pipBlueprint);
            for (var i = 0; i < PipCapacity; i++)
                AddPip();
        }
        text = nodes.Text;
        futureText = nodes.ScreenNode?.Find(local ? NAME_LOCALBONUS : NAME_REMOTEBONUS, includeInactive: true);
        futureText?.SetActive(false);
        // For the local view this already calls RefreshPlayerHandHighlights, so the screen must
        // cope with that call while it is still constructing this view.
        SetValue(0, 0);
    }

    public IReadOnlyList<Node> Pips => pips;

    public int CurrentValue => currentValue;

    public int CurrentMax => currentMax;

    public int FutureValue => futureValue;

    public Material? ActiveMaterial => activeMaterial;

    public Material? SpentMaterial => spentMaterial;

    public void Refresh()
    {
        var state = CurrentMatch.State;
        if (state is null)
            return;
        var index = isLocal ? state.localPlayer : state.GetOpponentPlayerIndex(state.localPlayer);
        if (state.GetPlayer(index) is not { } player)
            return;
        SetValue(player.resources.commandUnits, player.resources.commandAccum);
    }

    /// <summary>The turn of <paramref name="playerIndex"/> begins: a bonus announced for it has now been paid.</summary>
    public void StartTurn()
    {
        var state = CurrentMatch.State;
        if (state is null)
            return;
        var index = isLocal ? state.localPlayer : state.GetOpponentPlayerIndex(state.localPlayer);
        // The match state must already name the new turn's player. With localPlayer 0 and
        // playerTurn 1, the local view returns here and keeps its bonus, while the opponent's view
        // clears its own.
        if (state.playerTurn != index)
            return;
        futureValue = 0;
        futureText?.SetActive(false);
        Refresh();
    }

    public void SetValue(int value, int maximum)
    {
        if (value == currentValue && maximum == currentMax)
            return;
        // The larger number decides how many pips show. Value 3 of 5 gives three active and two
        // spent pips; value 6 of 5 gives six, all active.
        var n = Math.Max(value, maximum);
        if (isLocal && pipBlueprint is not null)
        {
            while (pips.Count < n)
                AddPip();
            for (var i = 0; i < pips.Count; i++)
            {
                if (i < n)
                    ShowPip(pips[i], i >= value);
                else
                    HidePip(pips[i]);
            }
        }
        TextNodes.Set(text, value.ToString(CultureInfo.InvariantCulture));
        currentValue = value;
        currentMax = maximum;
        // Comes after the fields are updated, so a screen that reads CurrentValue during this call
        // gets the new number.
        if (isLocal)
            gameUI.RefreshPlayerHandHighlights();
    }

    /// <summary>
    /// Adds to what is already announced: 2 and then 1 show "+3 NEXT TURN". A total of zero or less
    /// hides the text but is kept, so later points count from it. Without a text node nothing is
    /// counted.
    /// </summary>
    public void AddFutureValue(int points)
    {
        if (futureText is null)
            return;
        futureValue += points;
        if (futureValue <= 0)
        {
            futureText.SetActive(false);
            return;
        }
        TextNodes.Set(futureText, string.Format(CultureInfo.InvariantCulture, FORMAT_BONUS, futureValue));
        futureText.SetActive(true);
    }

    public void AddPip()
    {
        if (pipBlueprint?.Scene?.World is not { } world)
            return;
        var n = pips.Count;
        var pip = world.Instantiate(pipBlueprint, pipBlueprint.Parent);
        pip.Name = string.Format(CultureInfo.InvariantCulture, "Command Pip {0}", n);
        // Placed by index from local x 0: with a width of 0.25, pip 3 stands at 0.75.
        pip.Transform.LocalPosition = new Vector3(pipWidth * n, 0f, 0f);
        pip.SetActive(false);
        pips.Add(pip);
    }

    public void ShowPip(Node pip, bool spent)
    {
        pip.SetActive(true);
        if (materialIndex < 0 || pip.GetComponent<Renderer>() is not { } renderer)
            return;
        var materials = renderer.SharedMaterials;
        // Only the matched slot is swapped, so the pip's other materials keep their look.
        if (materialIndex < materials.Count)
            materials[materialIndex] = spent ? spentMaterial : activeMaterial;
    }

    public void HidePip(Node pip) => pip.SetActive(false);

    private void GatherMaterials()
    {
        if (pipBlueprint?.GetComponent<Renderer>() is not { } renderer)
            return;
        var materials = renderer.SharedMaterials;
        for (var i = 0; i < materials.Count; i++)
        {
            // The first material whose name contains the marker wins; the search ends there.
            if (materials[i] is not { } material || !material.Name.Contains(MATERIAL_NAME, StringComparison.Ordinal))
                continue;
            materialIndex = i;
            activeMaterial = material;
            var colour = material.GetColor(PROPERTY_COLOR);
            // Copied so that dimming leaves the active material unchanged. Alpha is halved along
            // with the colour: a red of 0.8 becomes 0.4 and an alpha of 1 becomes 0.5.
            spentMaterial = new Material(material);
            spentMaterial.SetColor(PROPERTY_COLOR, new Color(colour.R * SPENT_COLOR_SCALE, colour.G * SPENT_COLOR_SCALE,
                colour.B * SPENT_COLOR_SCALE, colour.A * SPENT_COLOR_SCALE));
            return;
        }
    }
}

/// <summary>The battle screen's nodes a command view takes: the template pip and its width (local view only), the number, and the screen's node where the bonus text is found.</summary>
public sealed record CommandNodes(Node? Text, Node? ScreenNode, Node? PipBlueprint = null, float PipWidth = 0.25f);
