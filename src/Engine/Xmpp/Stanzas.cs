using System.Xml.Linq;

namespace CardClient.Engine.Xmpp;

/// <summary>Builds outgoing stanzas; text that is null or empty leaves its element out.</summary>
public static class Stanzas
{
    private static readonly XNamespace Client = XmppNamespaces.Client;

    public static XElement Message(Jid to, string type, string? body, string? subject, string? thread,
        IEnumerable<KeyValuePair<string, string>>? attributes = null)
    {
        var message = new XElement(Client + "message", new XAttribute("to", to.Full), new XAttribute("type", type));
        if (attributes is not null)
        {
            foreach (var (name, value) in attributes)
                message.SetAttributeValue(name, value);
        }
        if (!string.IsNullOrEmpty(subject))
            message.Add(new XElement(Client + "subject", subject));
        if (!string.IsNullOrEmpty(body))
            message.Add(new XElement(Client + "body", body));
        if (!string.IsNullOrEmpty(thread))
            message.Add(new XElement(Client + "thread", thread));
        return message;
    }

    /// <summary>A presence; no addressee makes it a broadcast, no type makes it available.</summary>
    public static XElement Presence(Jid? to = null, string? type = null, params XElement[] children)
    {
        var presence = new XElement(Client + "presence");
        if (to is not null)
            presence.SetAttributeValue("to", to.Full);
        if (!string.IsNullOrEmpty(type))
            presence.SetAttributeValue("type", type);
        presence.Add(children);
        return presence;
    }

    /// <summary>The user nickname element that travels in presence.</summary>
    public static XElement Nick(string nickname) => new(XName.Get("nick", XmppNamespaces.Nick), nickname);

    /// <summary>A request to store the account's own vCard holding only the nickname.</summary>
    public static XElement VCardNickname(string id, string nickname) =>
        new(Client + "iq", new XAttribute("type", "set"), new XAttribute("id", id),
            new XElement(XName.Get("vCard", XmppNamespaces.VCard),
                new XElement(XName.Get("NICKNAME", XmppNamespaces.VCard), nickname)));

}
