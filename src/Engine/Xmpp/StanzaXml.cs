using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace CardClient.Engine.Xmpp;

/// <summary>Reads one framed element and writes outgoing ones, with the stream's namespaces in scope.</summary>
internal static class StanzaXml
{
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        ConformanceLevel = ConformanceLevel.Fragment,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CheckCharacters = true,
        MaxCharactersFromEntities = 0,
    };

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        OmitXmlDeclaration = true,
        ConformanceLevel = ConformanceLevel.Fragment,
        CheckCharacters = true,
        NamespaceHandling = NamespaceHandling.OmitDuplicates,
        Encoding = new UTF8Encoding(false),
    };

    /// <summary>Parses a first-level element; names without a prefix fall in the client namespace.</summary>
    public static XElement ParseElement(string text)
    {
        var table = new NameTable();
        var scope = new XmlNamespaceManager(table);
        scope.AddNamespace(string.Empty, XmppNamespaces.Client);
        scope.AddNamespace("stream", XmppNamespaces.Streams);
        var context = new XmlParserContext(table, scope, null, XmlSpace.None);
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings, context);
        reader.MoveToContent();
        if (reader.NodeType != XmlNodeType.Element)
            throw new XmlException("Not an element.");
        return (XElement)XNode.ReadFrom(reader);
    }

    /// <summary>Parses the peer's open stream:stream tag by closing it.</summary>
    public static XElement ParseHeader(string text) => ParseElement(text + "</stream:stream>");

    /// <summary>
    /// The element as sent: no declaration, no indentation. Client-namespace elements carry their default
    /// namespace declaration, which is redundant in the client stream but valid. Characters that XML
    /// cannot carry throw <see cref="ArgumentException"/>.
    /// </summary>
    public static string Write(XElement element)
    {
        var sb = new StringBuilder();
        using (var writer = XmlWriter.Create(sb, WriterSettings))
            element.WriteTo(writer);
        return sb.ToString();
    }
}
