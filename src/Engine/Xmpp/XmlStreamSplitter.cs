/*
 * Splits incoming XMPP bytes into frames with a small state machine that tracks nesting depth
 * instead of parsing XML. Feed passes each byte to Step, which collects it in the buffer and
 * switches state; CloseTag adjusts the depth at the end of a tag, and Emit turns the buffer into a
 * queued frame. All state lives in fields, so an element may be spread over several Feed calls.
 * Reset must be called before a new stream begins on the same instance.
 */
using System.Text;

namespace CardClient.Engine.Xmpp;

internal enum XmlFrameKind
{
    /// <summary>The peer's stream:stream start tag (left open).</summary>
    StreamHeader,
    /// <summary>One complete first-level element: a stanza or a negotiation element.</summary>
    Element,
    /// <summary>The peer closed its stream.</summary>
    StreamEnd,
}

internal readonly record struct XmlFrame(XmlFrameKind Kind, string Text);

/// <summary>
/// XmppClient reports this as a parse error when it ends a session.
/// </summary>
internal sealed class XmlFramingException(string message) : Exception(message);

/// <summary>
/// Cuts the bytes of an XMPP stream into its stream header and its complete first-level elements,
/// without reading a byte past the element it hands out. That matters at STARTTLS, where the bytes that
/// follow belong to the TLS handshake, and it lets each element be parsed on its own. Comments,
/// processing instructions inside the stream and document types are refused, as the protocol
/// restricts XML. Every markup character is ASCII, so scanning UTF-8 bytes is safe.
/// </summary>
internal sealed class XmlStreamSplitter
{
    private const string CDataOpen = "[CDATA[";

    private enum State
    {
        Text,
        LessThan,
        Tag,
        TagQuote,
        Instruction,
        Bang,
        CData,
    }

    private readonly MemoryStream _buffer = new();
    private readonly int _maxFrameBytes;
    private State _state;
    /// <summary>
    /// 0 is outside the stream, 1 is directly inside stream:stream, and 2 or more is inside a
    /// first-level element.
    /// </summary>
    private int _depth;
    private bool _endTag;
    /// <summary>
    /// True when the last byte seen in the tag outside quotes was '/', so that a following '&gt;'
    /// closes an empty element.
    /// </summary>
    private bool _lastSlash;
    private byte _quote;
    private int _bangMatched;
    /// <summary>
    /// The last two bytes, needed to recognise "?&gt;" and "]]&gt;" even when they are split
    /// between two Feed calls.
    /// </summary>
    private byte _prev1;
    private byte _prev2;

    public XmlStreamSplitter(int maxFrameBytes) => _maxFrameBytes = maxFrameBytes;

    /// <summary>Starts over, as for a stream restarted after TLS or authentication.</summary>
    public void Reset()
    {
        // The remaining fields need no reset, because each is set again on the way into the state
        // that reads it.
        _buffer.SetLength(0);
        _state = State.Text;
        _depth = 0;
        _prev1 = _prev2 = 0;
    }

    /// <summary>
    /// Consumes the whole span and may queue no frame or several. Frames queued before an exception
    /// stay in the queue.
    /// </summary>
    public void Feed(ReadOnlySpan<byte> data, Queue<XmlFrame> output)
    {
        foreach (var b in data)
        {
            Step(b, output);
            if (_buffer.Length > _maxFrameBytes)
                throw new XmlFramingException($"An element is larger than {_maxFrameBytes} bytes.");
        }
    }

    private void Step(byte b, Queue<XmlFrame> output)
    {
        switch (_state)
        {
            case State.Text:
                if (b == '<')
                {
                    // At depth 0 or 1 this '<' starts a new frame, so leftovers such as the
                    // opening of an XML declaration are dropped. Deeper down it belongs to the
                    // element being collected. Whitespace between first-level elements is never
                    // stored.
                    if (_depth <= 1)
                        _buffer.SetLength(0);
                    _buffer.WriteByte(b);
                    _state = State.LessThan;
                }
                else if (_depth >= 2)
                    _buffer.WriteByte(b);
                else if (!IsWhitespace(b) && !(_depth == 0 && IsByteOrderMark(b)))
                    throw new XmlFramingException("Text outside of any element.");
                break;
            case State.LessThan:
                _buffer.WriteByte(b);
                _endTag = false;
                _lastSlash = false;
                if (b == '/')
                {
                    _endTag = true;
                    _state = State.Tag;
                }
                else if (b == '?')
                {
                    if (_depth != 0)
                        throw new XmlFramingException("Processing instruction inside the stream.");
                    _state = State.Instruction;
                }
                else if (b == '!')
                {
                    _bangMatched = 0;
                    _state = State.Bang;
                }
                else
                    _state = State.Tag;
                break;
            case State.Tag:
                _buffer.WriteByte(b);
                // Inside quotes '>' and '/' are plain data; without this state the value in <a
                // b='x>y'/> would end the tag too early.
                if (b is (byte)'"' or (byte)'\'')
                {
                    _quote = b;
                    _state = State.TagQuote;
                }
                else if (b == '>')
                    CloseTag(output);
                else
                    _lastSlash = b == '/';
                break;
            case State.TagQuote:
                _buffer.WriteByte(b);
                if (b == _quote)
                {
                    _state = State.Tag;
                    _lastSlash = false;
                }
                break;
            case State.Instruction:
                // The content is not buffered, since an instruction such as the XML declaration
                // yields no frame.
                if (b == '>' && _prev1 == '?')
                    _state = State.Text;
                break;
            case State.Bang:
                _buffer.WriteByte(b);
                // CDATA is character data, so it is accepted only inside a first-level element.
                // The opening is matched one byte at a time, and the first byte that differs shows
                // that this is some other declaration.
                if (_depth < 2 || b != CDataOpen[_bangMatched])
                    throw new XmlFramingException("Comments and document types are not allowed.");
                if (++_bangMatched == CDataOpen.Length)
                    _state = State.CData;
                break;
            case State.CData:
                _buffer.WriteByte(b);
                // Until "]]>" nothing is read as markup, so a '<' in the section cannot change the
                // depth.
                if (b == '>' && _prev1 == ']' && _prev2 == ']')
                    _state = State.Text;
                break;
        }
        // Updated after the switch so that the cases above still see the bytes before the current
        // one.
        _prev2 = _prev1;
        _prev1 = b;
    }

    private void CloseTag(Queue<XmlFrame> output)
    {
        _state = State.Text;
        if (_endTag)
        {
            // With the stream open, <message><body/></message> goes from depth 1 to 2, stays at 2
            // for the empty body, and returns to 1 at the end tag, which emits the whole message.
            _depth--;
            if (_depth == 1)
                Emit(XmlFrameKind.Element, output);
            else if (_depth == 0)
                output.Enqueue(new XmlFrame(XmlFrameKind.StreamEnd, string.Empty));
            else if (_depth < 0)
                throw new XmlFramingException("End tag without a start tag.");
            return;
        }
        if (_lastSlash)
        {
            if (_depth == 0)
                throw new XmlFramingException("Empty stream header.");
            // An empty element leaves the depth alone: at 1 it is a complete frame, while deeper
            // it is just part of its parent.
            if (_depth == 1)
                Emit(XmlFrameKind.Element, output);
            return;
        }
        _depth++;
        if (_depth == 1)
            Emit(XmlFrameKind.StreamHeader, output);
    }

    private void Emit(XmlFrameKind kind, Queue<XmlFrame> output)
    {
        // GetBuffer returns the underlying array without a copy, and that array may be longer than
        // the content, so the length must be passed. Decoding has to come before the buffer is
        // cleared.
        var text = Strict.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length);
        _buffer.SetLength(0);
        output.Enqueue(new XmlFrame(kind, text));
    }

    /// <summary>
    /// Invalid UTF-8 throws a DecoderFallbackException instead of becoming replacement characters;
    /// XmppClient reports it as a parse error.
    /// </summary>
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static bool IsWhitespace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n';

    /// <summary>
    /// Tests single bytes, because the three-byte mark can arrive in pieces.
    /// </summary>
    private static bool IsByteOrderMark(byte b) => b is 0xEF or 0xBB or 0xBF;
}
