namespace CardClient.ContentBuilder;

/// <summary>One file of a bundle: its path in the bundle ("Assets/{bundle}/..."), its bytes and the source it came from.</summary>
internal sealed record SourceEntry(string AssetPath, byte[] Data, string SourceFile);
