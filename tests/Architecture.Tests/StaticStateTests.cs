namespace CardClient.Tests.Architecture;

/// <summary>Every static of the client that lives across a test is cleared by the one reset of a new run.</summary>
public sealed class StaticStateTests
{
    [Fact]
    public void Every_static_of_the_client_goes_through_RunScoped_or_the_singleton_registry_or_cannot_change()
    {
        var source = ProjectSource.Client;
        var tracked = StaticState.TrackedByRegistry(source);
        var faults = StaticState.In(source)
            .Select(m => (Member: m, Fault: StaticState.Fault(m, tracked)))
            .Where(m => m.Fault is not null)
            .Select(m => $"{source.Where(m.Member.Where)}: {m.Member.Symbol.ContainingType.Name}.{m.Member.Symbol.Name}: {m.Fault}")
            .ToList();

        Assert.True(faults.Count == 0,
            "Statics that live across tests: make each a RunScoped<T>, a singleton, a constant or an immutable table\n"
            + string.Join("\n", faults));
    }
}
