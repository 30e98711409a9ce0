/*
 * Holds the namespace names that the stream set-up and the stanza classes use to match and build
 * elements; they are compared as exact strings, so a changed character makes lookups miss.
 */
namespace CardClient.Engine.Xmpp;

/// <summary>The XML namespaces of the protocol parts the client speaks.</summary>
public static class XmppNamespaces
{
    /// <summary>
    /// StartStreamAsync writes this value and Streams as literals in the stream header, so they
    /// must stay equal.
    /// </summary>
    public const string Client = "jabber:client";
    public const string Streams = "http://etherx.jabber.org/streams";
    public const string StreamErrors = "urn:ietf:params:xml:ns:xmpp-streams";
    public const string Stanzas = "urn:ietf:params:xml:ns:xmpp-stanzas";
    public const string Tls = "urn:ietf:params:xml:ns:xmpp-tls";
    public const string Sasl = "urn:ietf:params:xml:ns:xmpp-sasl";
    public const string Bind = "urn:ietf:params:xml:ns:xmpp-bind";
    public const string Session = "urn:ietf:params:xml:ns:xmpp-session";
    public const string Roster = "jabber:iq:roster";
    public const string Delay = "urn:xmpp:delay";
    public const string Nick = "http://jabber.org/protocol/nick";
    public const string VCard = "vcard-temp";
    public const string Muc = "http://jabber.org/protocol/muc";
    public const string MucUser = "http://jabber.org/protocol/muc#user";
}
