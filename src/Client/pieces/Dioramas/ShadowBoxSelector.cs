using CardClient.Engine;

namespace CardClient.Pieces;

/// <summary>
/// On a diorama model: the objects that make up each of its five rank variants and each rank's portrait.
/// The diorama applies the card's rank once (the other variants are destroyed and the selector goes);
/// until then it shows whichever rank <see cref="Rank"/> says.
/// </summary>
public sealed class ShadowBoxSelector : Component
{
    private const int Ranks = 5;

    public int Rank = 1;
    public Node?[]? Rank1;
    public Texture? Portrait1;
    public Node?[]? Rank2;
    public Texture? Portrait2;
    public Node?[]? Rank3;
    public Texture? Portrait3;
    public Node?[]? Rank4;
    public Texture? Portrait4;
    public Node?[]? Rank5;
    public Texture? Portrait5;

    private int _old = -1;
    private Node?[]?[] groups = Array.Empty<Node?[]?>();
    private Texture?[]? portraits;

    protected override void OnCreate() => Build();

    protected override void Tick()
    {
        if (Rank == _old)
            return;
        SelectRank();
        _old = Rank;
    }

    /// <summary>Shows the variant of <see cref="Rank"/> (rank 1 below 1) and hides the others.</summary>
    public void SelectRank()
    {
        Build();
        foreach (var group in groups)
        {
            foreach (var node in group ?? Array.Empty<Node?>())
                node?.SetActive(false);
        }
        var shown = Math.Clamp(Rank - 1, 0, Ranks - 1);
        foreach (var node in groups[shown] ?? Array.Empty<Node?>())
            node?.SetActive(true);
    }

    /// <summary>The portrait of the rank (held to 1..5), or of the nearest lower rank that has one; none when none has.</summary>
    public Texture? GetPortrait(int rank)
    {
        Build();
        if (portraits is null)
            return null;
        for (var r = Math.Clamp(rank, 1, Ranks); r >= 1; r--)
        {
            if (portraits[r - 1] is { } portrait)
                return portrait;
        }
        return null;
    }

    /// <summary>Keeps only the variant of the rank (held to 1..5) and removes the other variants and this selector.</summary>
    public void ApplyRank(int rank)
    {
        Rank = Math.Clamp(rank, 1, Ranks);
        SelectRank();
        for (var i = 0; i < groups.Length; i++)
        {
            if (i == Rank - 1)
                continue;
            foreach (var node in groups[i] ?? Array.Empty<Node?>())
            {
                if (node.Alive())
                    DestroyNow(node!);
            }
        }
        DestroyNow(this);
    }

    private void DestroyNow(EngineObject target) => World?.Destroy(target);

    private void Build()
    {
        if (portraits is not null)
            return;
        groups = new[] { Rank1, Rank2, Rank3, Rank4, Rank5 };
        portraits = new[] { Portrait1, Portrait2, Portrait3, Portrait4, Portrait5 };
    }
}
