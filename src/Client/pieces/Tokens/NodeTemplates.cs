using CardClient.Engine;
using CardClient.Engine.Content;

namespace CardClient.Pieces;

/// <summary>A loaded node template as the client's content hands it over: a template asset, or its root node.</summary>
internal static class NodeTemplates
{
    public static Node? Of(object? asset) => asset switch
    {
        Template template => template.Root,
        Node root => root,
        _ => null,
    };
}
