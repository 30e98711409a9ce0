/*
 * Makes broken variants of a parsed JSON document, with every choice drawn from the Random passed
 * in, so an equal seed and document give an equal result. Mutate copies the document, edits the
 * copy one to three times through MutateTree, and turns it into text. Damage to the text itself, a
 * flipped bit or a cut, comes last because it needs the finished string. Each step adds a line to
 * _applied, which Mutate empties at the start and joins into the description it returns.
 */
using System.Text;
using CardClient.Rules;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Hostile;

/// <summary>
/// Damages a JSON text as a bad server or a broken disk would: flipped bytes, a cut, a value of the
/// wrong kind, a number past every range, nesting past the reader's depth, and "$type", "$id" and "$ref"
/// that our writers never put there. Each mutation names itself, so a failing case says what it was.
/// </summary>
internal sealed class JsonMutator(Random random)
{
    /// <summary>
    /// Sorted ordinally so that a random index picks the same name for a given seed, whatever order
    /// the binder lists its types in.
    /// </summary>
    private static readonly string[] RecordNames = JsonMapper.Binder.Types.Select(t => t.Name).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Besides the enormous values, some sit just outside a smaller type: 256 is one past a byte,
    /// -129 one below an sbyte, and int.MaxValue + 1 one past an int. The 0.5 tests members that
    /// expect whole numbers.
    /// </summary>
    private static readonly JToken[] HugeNumbers =
    {
        JToken.Parse("99999999999999999999999"),
        JToken.Parse("-99999999999999999999999"),
        JToken.Parse("1e400"),
        JToken.Parse("-1e400"),
        new JValue(long.MaxValue),
        new JValue(long.MinValue),
        new JValue((long)int.MaxValue + 1),
        new JValue(int.MinValue),
        new JValue(256),
        new JValue(-129),
        new JValue(0.5),
    };

    /// <summary>
    /// Descriptions of the current Mutate call in the order applied; shared state, so one instance
    /// serves one call at a time.
    /// </summary>
    private readonly List<string> _applied = new();

    // Small numbers, seats, slots, the fixtures' card ids and template ids: values a reader lets through.
    private static readonly int[] PlausibleNumbers = { -1, 0, 1, 2, 3, 5, 11, 21, 99, 127, -128, 1000, 200, 210, 300, 310, 400, 401, 560 };

    /// <summary>Parses a fixture the way the mutations see it: strings stay strings.</summary>
    public static JToken Parse(string json)
    {
        // Without this, Json.NET would turn date-like strings into date tokens and could write
        // them back in another form, changing values no mutation touched.
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        return JToken.ReadFrom(reader);
    }

    /// <summary>One mutation of the document, sometimes two or three; the answer names them in order.</summary>
    public (string Text, string What) Mutate(JToken document)
    {
        _applied.Clear();
        // The tree is edited in place and callers reuse the document for other cases, so the work
        // is done on a copy.
        var root = document.DeepClone();
        var roll = random.Next(20);
        // Of the 20 rolls, 13 give one mutation (0 to 12), 5 give two (13 to 17) and 2 give three
        // (18 and 19).
        var count = roll < 13 ? 1 : roll < 18 ? 2 : 3;
        var damage = false;
        for (var i = 0; i < count; i++)
        {
            // Most mutations keep the text readable, so that the rules meet what a reader lets through.
            if (random.Next(9) == 0)
                damage = true;
            else
                MutateTree(root);
        }
        var text = root.ToString(Formatting.None);
        return (damage ? Damage(text) : text, string.Join(", ", _applied));
    }

    private string Damage(string text) => random.Next(2) == 0 ? FlipByte(text) : Cut(text);

    private void MutateTree(JToken root)
    {
        // Collected afresh for each mutation, since an earlier one may have detached or added
        // nodes. The root is in the list, so it is not empty and the pick below is valid.
        var nodes = AllOf(root);
        var node = nodes[random.Next(nodes.Count)];
        // The number of labels sets the weight: a wrong kind has 2 chances in 16, another
        // plausible number 3, and duplication the remaining 2 (14 and 15).
        switch (random.Next(16))
        {
            case 0 or 1:
                Replace(node, WrongKind(node), "wrong kind");
                break;
            case 2:
                // The table is shared by all instances, so a clone goes into the tree. A document
                // without numbers has the random node replaced instead.
                Replace(PickNumber(nodes) ?? node, HugeNumbers[random.Next(HugeNumbers.Length)].DeepClone(), "huge number");
                break;
            case 3 or 4 or 5:
                Replace(PickNumber(nodes) ?? node, new JValue(PlausibleNumbers[random.Next(PlausibleNumbers.Length)]), "other number");
                break;
            case 6:
                // Adds 65 to 264 wrappers, so the inner value lies more than 64 levels deep
                // wherever the node stood.
                Replace(node, Nest(node.DeepClone(), 65 + random.Next(200)), "deep nesting");
                break;
            case 7 or 8:
                TypeTrick(nodes);
                break;
            case 9:
                ReferenceTrick(nodes);
                break;
            case 10 or 11:
                Replace(node, JValue.CreateNull(), "null");
                break;
            case 12 or 13:
                Remove(node);
                break;
            default:
                Duplicate(nodes);
                break;
        }
    }

    private string FlipByte(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // An empty text has no byte to flip, and indexing it below would throw.
        if (bytes.Length == 0)
            return text;
        var at = random.Next(bytes.Length);
        // Flips one bit: '0' (0x30) with bit 0 flipped becomes '1'. A flip that leaves invalid
        // UTF-8 does not throw, as decoding puts a replacement character there.
        bytes[at] ^= (byte)(1 << random.Next(8));
        _applied.Add($"byte {at} flipped");
        return Encoding.UTF8.GetString(bytes);
    }

    private string Cut(string text)
    {
        // The upper bound is exclusive, so the cut can fall anywhere from 0, an empty text, to the
        // full length, which leaves the text whole.
        var at = random.Next(text.Length + 1);
        _applied.Add($"cut at {at}");
        return text[..at];
    }

    /// <summary>Every value of the document, containers included, properties left out.</summary>
    private static List<JToken> AllOf(JToken root)
    {
        var all = new List<JToken>();
        // An explicit stack keeps the walk from recursing into trees that a nesting mutation has
        // made deep. The visiting order is fixed, which a repeatable pick by index relies on.
        var open = new Stack<JToken>();
        open.Push(root);
        while (open.TryPop(out var token))
        {
            if (token is JProperty property)
            {
                open.Push(property.Value);
                continue;
            }
            all.Add(token);
            if (token is JContainer container)
            {
                foreach (var child in container.Children())
                    open.Push(child);
            }
        }
        return all;
    }

    private JToken? PickNumber(List<JToken> nodes)
    {
        var numbers = nodes.Where(t => t.Type is JTokenType.Integer or JTokenType.Float).ToList();
        return numbers.Count == 0 ? null : numbers[random.Next(numbers.Count)];
    }

    /// <summary>An element of a list twice (a card in two places, an event sent again).</summary>
    private void Duplicate(List<JToken> nodes)
    {
        var lists = nodes.OfType<JArray>().Where(a => a.Count > 0).ToList();
        if (lists.Count == 0)
            return;
        var list = lists[random.Next(lists.Count)];
        var element = list[random.Next(list.Count)];
        // The index may equal Count, which appends. The copy can land before its source, and the
        // path noted below is read after that shift: copying element 0 to position 0 reports index
        // 1.
        list.Insert(random.Next(list.Count + 1), element.DeepClone());
        _applied.Add($"duplicated '{element.Path}'");
    }

    private void Replace(JToken node, JToken value, string what)
    {
        // The path is read before the swap, because a detached node no longer knows where it
        // stood.
        _applied.Add($"{what} at '{node.Path}'");
        // Json.NET throws when a token without a parent is replaced, so the root stays in place.
        if (node.Parent is null)
            return;
        node.Replace(value);
    }

    private void Remove(JToken node)
    {
        _applied.Add($"removed '{node.Path}'");
        // A JProperty does not let its value be removed alone, so the whole property goes. A list
        // element is removed directly, and the root matches neither branch.
        if (node.Parent is JProperty property)
            property.Remove();
        else if (node.Parent is JArray)
            node.Remove();
    }

    private JToken WrongKind(JToken node)
    {
        JToken[] others =
        {
            new JValue("text"),
            new JValue(7),
            new JValue(true),
            new JObject(),
            new JArray(),
            new JArray(new JObject(), JValue.CreateNull()),
            new JObject { ["x"] = 1 },
        };
        // Compares token types, so an integer is never given the 7 and an object gets neither of
        // the two objects. Some candidates remain for any node.
        var candidates = others.Where(o => o.Type != node.Type).ToArray();
        return candidates[random.Next(candidates.Length)];
    }

    private static JToken Nest(JToken inner, int depth)
    {
        // Arrays and objects alternate from the inside out: depth 2 around v gives {"n":[v]}.
        for (var i = 0; i < depth; i++)
            inner = i % 2 == 0 ? new JArray(inner) : new JObject { ["n"] = inner };
        return inner;
    }

    private void TypeTrick(List<JToken> nodes)
    {
        var objects = nodes.OfType<JObject>().ToList();
        if (objects.Count == 0)
            return;
        var target = objects[random.Next(objects.Count)];
        // Often a class the document already names elsewhere: a card of another kind, an effect of another type.
        var named = objects.Select(o => o["$type"]).OfType<JValue>().Where(v => v.Type == JTokenType.String).ToList();
        // When the document names types, half the picks reuse one of those names. The rest, and
        // all picks in a document without names, choose evenly among the six below.
        JToken name = named.Count > 0 && random.Next(2) == 0 ? named[random.Next(named.Count)].DeepClone() : random.Next(6) switch
        {
            0 => JValue.CreateNull(),
            1 => new JObject(),
            2 => new JValue(5),
            3 => new JValue("System.IO.FileInfo, System.IO.FileSystem"),
            4 => new JValue("NoSuchRecord"),
            _ => new JValue(RecordNames[random.Next(RecordNames.Length)]),
        };
        _applied.Add($"\"$type\" {name.ToString(Formatting.None)} at '{target.Path}'");
        // Overwrites an existing type name where it stands; on an object without one the key is
        // added at the end.
        target["$type"] = name;
    }

    private void ReferenceTrick(List<JToken> nodes)
    {
        var objects = nodes.OfType<JObject>().ToList();
        if (objects.Count == 0)
            return;
        var from = objects[random.Next(objects.Count)];
        // Both picks are independent, so an object can end up referring to itself.
        var to = objects[random.Next(objects.Count)];
        switch (random.Next(3))
        {
            case 0:
                to["$id"] = "1";
                from.Add("ref" + random.Next(100), new JObject { ["$ref"] = "1" });
                // The key added above may be unknown to the record, so the first ordinary member
                // is pointed at the same id, where the reader expects a value.
                if (from.Properties().FirstOrDefault(p => p.Name != "$type" && p.Name != "$id") is { } member)
                    member.Value = new JObject { ["$ref"] = "1" };
                _applied.Add($"\"$ref\" from '{from.Path}' to '{to.Path}'");
                break;
            case 1:
                // The first property can be the type name itself, which then becomes an object.
                if (from.Properties().FirstOrDefault() is { } first)
                    first.Value = new JObject { ["$ref"] = "404" };
                _applied.Add($"\"$ref\" to nothing at '{from.Path}'");
                break;
            default:
                // Ids come from 0 to 2 only, so repeated tricks can give two objects the same id
                // or clash with the "1" used above.
                from["$id"] = random.Next(3).ToString(System.Globalization.CultureInfo.InvariantCulture);
                _applied.Add($"\"$id\" at '{from.Path}'");
                break;
        }
    }
}
