using CardClient.Tests.Xmpp;

namespace CardClient.Tests.Social;

/// <summary>Client tests that talk to the one prosody server of this test run.</summary>
[CollectionDefinition(Name)]
public sealed class ProsodyCollection : ICollectionFixture<ProsodyServer>
{
    public const string Name = "prosody";
}
