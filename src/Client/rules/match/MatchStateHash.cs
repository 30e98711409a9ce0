/*
 * Reduces a match to one hexadecimal string by walking its objects in a fixed order and hashing
 * the bytes this leaves behind. Of lends the thread's buffer to a Writer, whose Match method
 * descends through seats, board, cards and applied traits; the small methods at the end append
 * single values through Span, which alone moves the write position. The order and width of the
 * writes are the format, so both sides of a comparison must run the same sequence: moving,
 * widening or adding one write changes the result for an unchanged match.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace CardClient.Rules;

/// <summary>
/// A fingerprint of a match's state, to tell whether the client's copy still equals the copy the server
/// sends that player. It covers what the match's JSON holds (the public fields), but the deck lists: the
/// client fills them only while it replays an event.
/// </summary>
/// <remarks>
/// The fields are written straight from the match into one buffer per thread, each object with the kind
/// of record it is and a mark for a missing value, and the buffer is hashed with SHA-256; nothing is
/// allocated but the answer. A field that joins the JSON joins the writer here.
/// </remarks>
public static class MatchStateHash
{
    /// <summary>
    /// Null on a thread's first call, and afterwards still holding the bytes of the previous match,
    /// so only the part written in the current call means anything.
    /// </summary>
    [ThreadStatic]
    private static byte[]? t_buffer;

    /// <summary>The SHA-256 of the match's state without the deck lists, as hexadecimal text.</summary>
    public static string Of(CCG match)
    {
        var writer = new Writer(t_buffer ??= new byte[16 * 1024]);
        writer.Match(match);
        // The writer may have swapped in a larger array; storing it back lets the thread's next
        // call start at the grown size.
        t_buffer = writer.Buffer;
        Span<byte> hash = stackalloc byte[32];
        // Only the written prefix is hashed, since leftovers behind it would make equal matches
        // differ.
        SHA256.HashData(writer.Written, hash);
        return Convert.ToHexString(hash);
    }

    /// <summary>
    /// A mutable struct: a copy would advance its own length while sharing the array, so it stays
    /// in one local variable and is not passed by value.
    /// </summary>
    private struct Writer(byte[] buffer)
    {
        /// <summary>
        /// Also stands in for the kind number of a null card or null active data, so no kind may
        /// take this value.
        /// </summary>
        private const byte Missing = 0xFF;
        private const byte Present = 1;

        private int _length;

        public byte[] Buffer { get; private set; } = buffer;

        public readonly ReadOnlySpan<byte> Written => Buffer.AsSpan(0, _length);

        public void Match(CCG m)
        {
            String(m.gameInstanceId);
            // Counts go ahead of their elements, so that the end of one list cannot be read as the
            // start of the next.
            Int(m.players.Length);
            foreach (var player in m.players)
                Player(player);
            Board(m.board);
            Int(m.gameTemplateId);
            Byte((byte)m.currentRound);
            Byte((byte)m.playerTurn);
            Long(m.playerTurnStart);
            Long(m.playerDiscardStart);
            Byte((byte)m.localPlayer);
            Byte((byte)m.winningPlayer);
            Bool(m.surrenderGameOver);
            if (Has(m.rewards))
            {
                Int(m.rewards!.Length);
                foreach (var reward in m.rewards)
                {
                    // A null entry still writes its mark, which keeps the positions of the others
                    // distinct.
                    if (Has(reward))
                        Bool(reward.isWinner);
                }
            }
            Int(m.nextSummonInstanceId);
            Byte((byte)m.gameType);
        }

        private void Player(Player? p)
        {
            if (!Has(p))
                return;
            // The deck's list is left out, its count kept.
            if (Has(p!.deck))
                Byte((byte)p.deck.count);
            if (Has(p.supportDeck))
            {
                var support = p.supportDeck;
                Cards(support.cards);
                Byte((byte)support.count);
                Byte((byte)support.currentSupport);
                Card(support.repeater);
                Card(support.ultimate);
                Bool(support.canRepeat);
                Bool(support.noshuffle);
            }
            if (Has(p.hand))
                Cards(p.hand.cards);
            if (Has(p.discard))
                Cards(p.discard.cards);
            if (Has(p.resources))
            {
                var r = p.resources;
                Byte((byte)r.commandAccum);
                Byte((byte)r.commandUnits);
                Byte((byte)r.health);
                Byte((byte)r.maxHealth);
                Byte((byte)r.drawDamage);
            }
            // No stack writes one Missing mark; a stack without a primary card writes Present and
            // then Missing.
            if (Has(p.commander))
                Card(p.commander!.primaryCard);
            Cards(p.secrets);
            String(p.name);
            Int(p.userId);
            Bool(p.initialCardsSwapped);
            Bool(p.surrender);
            Bool(p.EndTurnTraitsTriggered);
        }

        private void Board(GameBoard? board)
        {
            // The second mark is written only when the board exists: no board gives FF, a board
            // without regions gives 01 FF.
            if (!Has(board) || !Has(board!.regions))
                return;
            Int(board.regions.Length);
            foreach (var region in board.regions)
            {
                // A region without slots ends at its mark, so its location is not written either.
                if (!Has(region) || !Has(region.slots))
                    continue;
                Int(region.slots.Length);
                foreach (var slot in region.slots)
                {
                    if (Has(slot))
                        Card(slot.primaryCard);
                }
                Byte((byte)region.regionLocation);
            }
        }

        private void Cards(List<Card>? cards)
        {
            if (!Has(cards))
                return;
            Int(cards!.Count);
            foreach (var card in cards)
                Card(card);
        }

        private void Card(Card? card)
        {
            if (card is null)
            {
                Byte(Missing);
                return;
            }
            // The kind doubles as the mark that the card is present, and keeps cards of different
            // classes with equal fields apart; a class not named here is written as 1.
            Byte(card switch
            {
                UnitCard => 3,
                EntityCard => 2,
                CommanderCard => 4,
                ResourceCard => 5,
                _ => 1,
            });
            Int(card.instanceId);
            Int(card.templateId);
            String(card.gameData);
            Byte((byte)card.bundle);
            ActiveData(card.activeData);
            Int(card.xp);
            Byte((byte)card.rank);
            if (Has(card.availability))
            {
                var a = card.availability!;
                Int((int)a.PvECardState);
                Int(a.pve_region);
                Int(a.pve_faction);
                Int(a.pve_missionid);
                Int(a.pve_missionstageindex);
            }
            // Only the first matching case runs, so the unit case has to write the secrets itself.
            // A commander's link to its player is left out; following it would lead back to this
            // card without end.
            switch (card)
            {
                case UnitCard unit:
                    Cards(unit.secrets);
                    // The pilot is written in full, by recursion, inside the card that carries it.
                    Card(unit.embarkedPilot);
                    Bool(unit.pilotEmbarked);
                    break;
                case EntityCard entity:
                    Cards(entity.secrets);
                    break;
                case CommanderCard commander:
                    Byte((byte)commander.defense);
                    Cards(commander.secrets);
                    break;
                case ResourceCard resource:
                    Int(resource.resourceValue);
                    Int((int)resource.resourceType);
                    break;
            }
        }

        private void ActiveData(ActiveCardData? data)
        {
            if (data is null)
            {
                Byte(Missing);
                return;
            }
            Byte(data switch
            {
                ActiveUnitCardData => 3,
                ActiveEntityCardData => 2,
                _ => 1,
            });
            if (Has(data.activeTraits))
            {
                Int(data.activeTraits!.Count);
                foreach (var active in data.activeTraits)
                    Applied(active);
            }
            if (Has(data.traitActivated))
            {
                Int(data.traitActivated!.Length);
                foreach (var flag in data.traitActivated)
                    Bool(flag);
            }
            Byte((byte)data.owner);
            // Two separate tests rather than a switch: data that passes both writes its health and
            // acted values first, then its defense.
            if (data is ActiveEntityCardData entity)
            {
                Byte((byte)entity.currentHealth);
                Byte((byte)entity.acted);
            }
            if (data is ActiveUnitCardData unit)
                Byte((byte)unit.currentDefense);
        }

        private void Applied(ActiveTrait? active)
        {
            if (!Has(active))
                return;
            if (Has(active!.durationData))
            {
                Int((int)active.durationData!.type);
                Byte((byte)active.durationData.duration);
                Byte((byte)active.durationData.charges);
            }
            Int(active.traitSourceId);
            Int(active.traitEffectId);
            Int(active.dataValue);
            // Source and target are written as id and owner only, so the walk does not follow them
            // to the cards.
            CardInfo(active.source);
            CardInfo(active.target);
            Bool(active.detered);
            Bool(active.triggered);
        }

        private void CardInfo(ActiveTraitCardInfo? info)
        {
            if (!Has(info))
                return;
            Int(info!.instanceId);
            Byte((byte)info.owner);
        }

        /// <summary>Writes whether the value is there; the caller writes its fields when it is.</summary>
        private bool Has(object? value)
        {
            // Testing a value also writes a byte, so each value must be tested exactly once and in
            // its place.
            Byte(value is null ? Missing : Present);
            return value is not null;
        }

        private void String(string? text)
        {
            if (!Has(text))
                return;
            // The length keeps neighbours apart: "ab" then "c" differs from "a" then "bc". Null
            // writes FF, while an empty string writes 01 and four zero bytes.
            Int(text!.Length);
            // Copies the UTF-16 code units as they lie in memory, two bytes per char, so "AB"
            // takes 1 + 4 + 4 = 9 bytes with its mark and length.
            var bytes = MemoryMarshal.AsBytes(text.AsSpan());
            bytes.CopyTo(Span(bytes.Length));
        }

        private void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

        private void Byte(byte value) => Span(1)[0] = value;

        /// <summary>
        /// The byte order is fixed here, whatever the machine's own.
        /// </summary>
        private void Int(int value) => BinaryPrimitives.WriteInt32LittleEndian(Span(4), value);

        private void Long(long value) => BinaryPrimitives.WriteInt64LittleEndian(Span(8), value);

        /// <summary>The next <paramref name="count"/> bytes of the buffer, which grows when it is full.</summary>
        private Span<byte> Span(int count)
        {
            if (_length + count > Buffer.Length)
            {
                // Doubles, or takes the exact need if that is more: with 16380 of 16384 bytes
                // used, a request for 8 gives 32768.
                var larger = new byte[Math.Max(Buffer.Length * 2, _length + count)];
                Buffer.AsSpan(0, _length).CopyTo(larger);
                Buffer = larger;
            }
            var span = Buffer.AsSpan(_length, count);
            // The reserved bytes are not cleared, so the caller must overwrite all of them.
            _length += count;
            return span;
        }
    }
}
