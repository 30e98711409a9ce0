using System.Xml.Linq;

namespace CardClient.Engine.Xmpp;

/// <summary>
/// A received stanza: the parsed element and the time it arrived. The element is not changed after the
/// stanza is handed out, so it may be read on another thread once handed over.
/// </summary>
public class XmppStanza
{
    protected XmppStanza(XElement element, DateTime receivedUtc)
    {
        Element = element;
        ReceivedUtc = receivedUtc;
        From = Jid.TryParse((string?)element.Attribute("from"));
        To = Jid.TryParse((string?)element.Attribute("to"));
    }

    public XElement Element { get; }
    public DateTime ReceivedUtc { get; }
    public Jid? From { get; }
    public Jid? To { get; }
    public string Name => Element.Name.LocalName;
    public string Id => (string?)Element.Attribute("id") ?? string.Empty;
    public string Type => (string?)Element.Attribute("type") ?? string.Empty;

    /// <summary>The text of an attribute of the stanza element that has no namespace; null when absent.</summary>
    public string? GetAttribute(string name) => (string?)Element.Attribute(name);

    protected string? ChildText(string name) => Element.Element(XName.Get(name, XmppNamespaces.Client))?.Value;

    public static XmppStanza Wrap(XElement element, DateTime receivedUtc) => element.Name.LocalName switch
    {
        "message" => new MessageStanza(element, receivedUtc),
        "presence" => new PresenceStanza(element, receivedUtc),
        "iq" => new IqStanza(element, receivedUtc),
        _ => new XmppStanza(element, receivedUtc),
    };
}

public sealed class MessageStanza : XmppStanza
{
    internal MessageStanza(XElement element, DateTime receivedUtc) : base(element, receivedUtc)
    {
        DelayStamp = XmppDateTime.TryParse((string?)element.Element(XName.Get("delay", XmppNamespaces.Delay))?.Attribute("stamp"));
    }

    /// <summary>Null when the message has no body element.</summary>
    public string? Body => ChildText("body");
    public string? Subject => ChildText("subject");
    public string? Thread => ChildText("thread");

    /// <summary>The delayed-delivery stamp in UTC, when the message carries a valid one.</summary>
    public DateTime? DelayStamp { get; }
}

public sealed class PresenceStanza : XmppStanza
{
    internal PresenceStanza(XElement element, DateTime receivedUtc) : base(element, receivedUtc)
    {
    }

    /// <summary>The show element's text (away, chat, dnd, xa); empty when absent.</summary>
    public string Show => ChildText("show") ?? string.Empty;
    public string Status => ChildText("status") ?? string.Empty;

    public int Priority => int.TryParse(ChildText("priority"), out var p) ? p : 0;

    /// <summary>The user nickname element's text; empty when absent.</summary>
    public string Nick => Element.Element(XName.Get("nick", XmppNamespaces.Nick))?.Value ?? string.Empty;
}

public sealed class IqStanza : XmppStanza
{
    internal IqStanza(XElement element, DateTime receivedUtc) : base(element, receivedUtc)
    {
    }

    /// <summary>The request or answer element (the first child that is not an error).</summary>
    public XElement? Payload => Element.Elements().FirstOrDefault(e => e.Name.LocalName != "error");
}

/// <summary>One item of a roster answer or push.</summary>
public sealed record RosterItem(Jid Jid, string Name, string Subscription, string Ask);

/// <summary>A received roster: the answer to a roster request, or a push of changed items.</summary>
public sealed record RosterQuery(IqStanza Stanza, IReadOnlyList<RosterItem> Items, bool IsPush);
