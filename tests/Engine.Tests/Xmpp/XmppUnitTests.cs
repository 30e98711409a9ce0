/*
 * Checks the client's building blocks without a network: addresses, the cutting of a byte stream
 * into stanzas, SASL exchanges and the loopback rule. The tests pass fixed text straight to one
 * type and compare the result or expect its exception. ScramMechanism keeps state between calls,
 * so its tests follow the order InitialResponse, Respond, VerifySuccess on one instance. The
 * splitter tests share the Split helper, which makes a new splitter for each call.
 */
using System.Net;
using System.Text;
using CardClient.Engine.Xmpp;

namespace CardClient.Engine.Tests.Xmpp;

public sealed class JidTests
{
    /// <summary>
    /// The first slash ends the bare address, and whatever follows is resource: a@b/c/d@e has the
    /// resource c/d@e, with its own slash and at sign. Text without an at sign is a domain alone.
    /// </summary>
    [Theory]
    [InlineData("42@localhost/abc", "42", "localhost", "abc", "42@localhost")]
    [InlineData("worldwide@conference.localhost/42", "worldwide", "conference.localhost", "42", "worldwide@conference.localhost")]
    [InlineData("localhost", "", "localhost", "", "localhost")]
    [InlineData("a@b/c/d@e", "a", "b", "c/d@e", "a@b")]
    public void An_address_splits_into_local_part_domain_and_resource(string text, string local, string domain, string resource, string bare)
    {
        var jid = Jid.Parse(text);

        Assert.Equal((local, domain, resource, bare, text), (jid.Local, jid.Domain, jid.Resource, jid.Bare, jid.Full));
    }

    /// <summary>
    /// A separator promises a part, so nothing before the at sign, after it or after the slash
    /// makes the text invalid. TryParse answers null for these and for null itself instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("@localhost")]
    [InlineData("42@")]
    [InlineData("42@localhost/")]
    [InlineData(null)]
    public void Text_without_a_domain_or_with_an_empty_part_is_no_address(string? text) => Assert.Null(Jid.TryParse(text));

    [Fact]
    public void Local_part_and_domain_compare_without_case_and_the_resource_exactly()
    {
        // BareEquals also leaves the resource out, so x and y do not matter here.
        Assert.True(Jid.Parse("GuildABC@Conference.Localhost/x").BareEquals(Jid.Parse("guildabc@conference.localhost/y")));
        Assert.NotEqual(Jid.Parse("a@b/X"), Jid.Parse("a@b/x"));
    }
}

public sealed class XmlStreamSplitterTests
{
    private const string Header = "<?xml version='1.0'?><stream:stream xmlns='jabber:client' xmlns:stream='http://etherx.jabber.org/streams' version='1.0'>";

    /// <summary>
    /// Feeds the text to one splitter in pieces of the given size and collects the frames. Pieces
    /// are cut by bytes, so a size of one also splits the two-byte letters in the test data. The
    /// limit of 1024 applies to every caller.
    /// </summary>
    private static List<XmlFrame> Split(string text, int chunk)
    {
        var splitter = new XmlStreamSplitter(1024);
        var frames = new Queue<XmlFrame>();
        var bytes = Encoding.UTF8.GetBytes(text);
        for (var i = 0; i < bytes.Length; i += chunk)
            splitter.Feed(bytes.AsSpan(i, Math.Min(chunk, bytes.Length - i)), frames);
        return frames.ToList();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(4096)]
    public void The_header_and_each_first_level_element_come_out_whole_however_the_bytes_arrive(int chunk)
    {
        // Each stanza holds something that could mislead a simple search for brackets: a > inside
        // an attribute, an element that closes itself, and a closing tag inside CDATA that must
        // not end the iq.
        var stanzas = new[]
        {
            "<message to='a@b' nck='x > y'><body>é &lt; ü</body></message>",
            "<presence/>",
            "<iq type=\"get\"><q><![CDATA[ </iq> <x> ]]></q></iq>",
        };

        // The blanks and the line break between elements must be skipped without a frame of their
        // own.
        var frames = Split(Header + " \n" + string.Join(" ", stanzas) + "</stream:stream>", chunk);

        Assert.Equal(XmlFrameKind.StreamHeader, frames[0].Kind);
        Assert.Equal(stanzas, frames.Skip(1).Take(3).Select(f => f.Text));
        Assert.Equal(XmlFrameKind.StreamEnd, frames[^1].Kind);
        // One header, three stanzas and the stream end.
        Assert.Equal(5, frames.Count);
    }

    /// <summary>
    /// XMPP forbids these constructs in a stream. Loose text is refused between stanzas, while the
    /// white space in the test above is allowed.
    /// </summary>
    [Theory]
    [InlineData("<message><!-- hidden --></message>")]
    [InlineData("<!DOCTYPE x>")]
    [InlineData("<message><?php ?></message>")]
    [InlineData("stray text")]
    public void Comments_document_types_instructions_and_loose_text_are_refused(string inside) =>
        Assert.Throws<XmlFramingException>(() => Split(Header + inside, 4096));

    [Fact]
    public void An_element_larger_than_the_limit_is_refused() =>
        Assert.Throws<XmlFramingException>(() => Split(Header + "<message><body>" + new string('x', 2000) + "</body></message>", 4096));

    /// <summary>
    /// After proceed the connection switches to TLS and no more plain XML follows, so the element
    /// must come out with its last byte instead of waiting for more input.
    /// </summary>
    [Fact]
    public void Nothing_is_read_past_an_element_that_completes_a_chunk()
    {
        var frames = Split(Header + "<proceed xmlns='urn:ietf:params:xml:ns:xmpp-tls'/>", 4096);

        Assert.Equal("<proceed xmlns='urn:ietf:params:xml:ns:xmpp-tls'/>", frames[^1].Text);
    }
}

public sealed class SaslTests
{
    [Theory]
    [InlineData("SCRAM-SHA-1", "fyko+d2lbbFgONRv9qkxdawL",
        "r=fyko+d2lbbFgONRv9qkxdawL3rfcNHYJY1ZVvWVs7j,s=QSXCR+Q6sek8bf92,i=4096",
        "c=biws,r=fyko+d2lbbFgONRv9qkxdawL3rfcNHYJY1ZVvWVs7j,p=v0X8v3Bz2T0CJGbJQyF0X+HI4Ts=",
        "v=rmF9pqV8S7suAoZWja4dJRkFsKQ=")]
    [InlineData("SCRAM-SHA-256", "rOprNGfwEbeRWgbNEkqO",
        "r=rOprNGfwEbeRWgbNEkqO%hvYDpWUa2RaTCAfuxFIlj)hNlF$k0,s=W22ZaJ0SNY7soEsUEjb6gQ==,i=4096",
        "c=biws,r=rOprNGfwEbeRWgbNEkqO%hvYDpWUa2RaTCAfuxFIlj)hNlF$k0,p=dHzbZapWIk4jUhN+Ute9ytag9zjfMHgsqmmiz7AndVQ=",
        "v=6rriTRBi23WpRR/wtup+mMhUZUn/dB5nLTJRsjl95G4=")]
    public void Scram_answers_the_published_example_and_accepts_its_server_proof(string name, string nonce, string serverFirst,
        string clientFinal, string serverFinal)
    {
        // The proof is computed over the nonce, so the client's part has to be fixed to compare
        // with a known answer.
        var scram = new ScramMechanism(name == "SCRAM-SHA-1" ? ScramMechanism.Sha1 : ScramMechanism.Sha256, "user", "pencil", nonce);

        Assert.Equal("n,,n=user,r=" + nonce, Encoding.UTF8.GetString(scram.InitialResponse()));
        Assert.Equal(clientFinal, Encoding.UTF8.GetString(scram.Respond(Encoding.UTF8.GetBytes(serverFirst))));
        // Returns quietly when the server's signature fits and throws otherwise, so the call
        // itself is the check.
        scram.VerifySuccess(Encoding.UTF8.GetBytes(serverFinal));
    }

    [Theory]
    [InlineData("r=fyko+d2lbbFgONRv9qkxdawL3rfc,s=QSXCR+Q6sek8bf92,i=4096", "v=AAAAAAAAAAAAAAAAAAAAAAAAAAA=")]
    [InlineData("r=fyko+d2lbbFgONRv9qkxdawL3rfc,s=QSXCR+Q6sek8bf92,i=4096", "e=invalid-proof")]
    [InlineData("r=fyko+d2lbbFgONRv9qkxdawL3rfc,s=QSXCR+Q6sek8bf92,i=4096", "")]
    public void A_server_that_cannot_prove_it_knows_the_password_is_not_believed(string serverFirst, string serverFinal)
    {
        // The nonce in the challenge extends the client's, so Respond accepts it and only the
        // final message can cause the exception.
        var scram = new ScramMechanism(ScramMechanism.Sha1, "user", "pencil", "fyko+d2lbbFgONRv9qkxdawL");
        scram.InitialResponse();
        scram.Respond(Encoding.UTF8.GetBytes(serverFirst));

        Assert.Throws<SaslException>(() => scram.VerifySuccess(Encoding.UTF8.GetBytes(serverFinal)));
    }

    /// <summary>
    /// In order: a nonce that does not start with the client's, one to which the server added
    /// nothing, an iteration count of zero, a salt that is not base64, and an extension marked as
    /// mandatory.
    /// </summary>
    [Theory]
    [InlineData("r=someoneelse,s=QSXCR+Q6sek8bf92,i=4096")]
    [InlineData("r=fyko+d2lbbFgONRv9qkxdawL,s=QSXCR+Q6sek8bf92,i=4096")]
    [InlineData("r=fyko+d2lbbFgONRv9qkxdawLx,s=QSXCR+Q6sek8bf92,i=0")]
    [InlineData("r=fyko+d2lbbFgONRv9qkxdawLx,s=%%%,i=4096")]
    [InlineData("m=ext,r=fyko+d2lbbFgONRv9qkxdawLx,s=QSXCR+Q6sek8bf92,i=4096")]
    public void A_malformed_server_challenge_is_refused(string serverFirst)
    {
        var scram = new ScramMechanism(ScramMechanism.Sha1, "user", "pencil", "fyko+d2lbbFgONRv9qkxdawL");
        scram.InitialResponse();

        Assert.Throws<SaslException>(() => scram.Respond(Encoding.UTF8.GetBytes(serverFirst)));
    }

    /// <summary>
    /// Commas separate SCRAM fields and the equals sign starts an escape, so both are replaced. The
    /// equals sign must not be escaped after the comma, or the =2C just written would be changed
    /// again.
    /// </summary>
    [Fact]
    public void Scram_user_names_escape_the_field_delimiters() =>
        Assert.Equal("a=3Db=2Cc", ScramMechanism.EscapeName("a=b,c"));

    /// <summary>
    /// PLAIN contains the password itself, so Create gives null when it may not travel in clear.
    /// SCRAM sends only a proof and is available either way.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Plain_is_offered_only_where_the_password_may_travel_in_clear(bool mayTravelInClear, bool created)
    {
        Assert.Equal(created, SaslMechanism.Create("PLAIN", "41", "secret", mayTravelInClear) is not null);
        Assert.NotNull(SaslMechanism.Create("SCRAM-SHA-256", "41", "secret", mayTravelInClear));
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("10.0.0.1", false)]
    [InlineData("192.168.1.20", false)]
    [InlineData("::ffff:10.0.0.1", false)]
    public void Only_loopback_addresses_may_carry_unencrypted_streams(string address, bool loopback) =>
        Assert.Equal(loopback, TransportPolicy.IsLoopback(new IPEndPoint(IPAddress.Parse(address), 5222)));
}
