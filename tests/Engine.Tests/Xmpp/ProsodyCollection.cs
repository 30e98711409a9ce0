using CardClient.Tests.Xmpp;

namespace CardClient.Engine.Tests.Xmpp;

/// <summary>Tests that talk to the one prosody server of this test run; they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class ProsodyCollection : ICollectionFixture<ProsodyServer>
{
    public const string Name = "prosody";
}
