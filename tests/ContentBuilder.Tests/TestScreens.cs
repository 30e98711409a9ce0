using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;

namespace CardClient.ContentBuilder.Tests;

/// <summary>A screen component of the kind the lint checks: an expected node, a node path, a key and an asset.</summary>
[RequiresNodes("Canvas")]
public sealed class LintScreen : Component
{
    [NodePath]
    public string Logo = "";

    [LocalizationKey]
    public string Caption = "";

    public Texture? Icon;
}
