namespace CardClient.Engine.Content.Templates;

/// <summary>A fault in content, named by file and line (1-based; 0 when unknown), as lint and the log show it.</summary>
public sealed record ContentProblem(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}({Line}): {Message}" : $"{File}: {Message}";
}
