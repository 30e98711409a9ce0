using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Content;

/// <summary>
/// Sounds made from a description ("X.tone.json" becomes "X.wav", 16-bit mono). Three forms:
/// one tone <c>{"frequency", "seconds", "to", "wave"}</c>; a run of notes <c>{"wave", "notes": [...]}</c>; or
/// parts played together <c>{"parts": [{"wave", "volume", "notes": [...]}]}</c>. A note is
/// <c>{"frequency" (Hz) or "note" ("A4", "C#3"), "seconds", "to" (Hz it glides to), "volume" (0 to 1),
/// "decay" (seconds over which it dies away)}</c>; a note with neither a frequency nor a note name is a rest.
/// Waves: "sine", "triangle", "square", "saw", "noise" (the same noise on every build). Every form takes
/// "volume" (0 to 1, default 0.5) and "sampleRate" (default 22050). Each note is faded in and out so that it
/// does not click; parts are summed and held to full scale. The content tool renders the descriptions of
/// bundles; the engine those of the resource folder, which must sound before any bundle is known.
/// </summary>
public static class ToneDescription
{
    public const string Ending = ".tone.json";

    private const double MaxSeconds = 60;
    private static readonly string[] Waves = { "sine", "triangle", "square", "saw", "noise" };
    private static readonly string[] RootKeys = { "frequency", "seconds", "to", "wave", "volume", "sampleRate", "notes", "parts", "decay" };
    private static readonly string[] PartKeys = { "wave", "volume", "notes" };
    private static readonly string[] NoteKeys = { "frequency", "note", "seconds", "to", "volume", "decay" };

    /// <summary>The WAV file's bytes, or null when the description has a fault (reported through <paramref name="fault"/>).</summary>
    public static byte[]? Render(JObject root, Action<JToken, string> fault)
    {
        var reader = new Reader(fault);
        reader.Only(root, RootKeys);
        var volume = reader.Number(root, "volume", 0, 1) ?? 0.5;
        var rate = reader.Number(root, "sampleRate", 8000, 96000) ?? 22050;
        if (rate != Math.Floor(rate))
            reader.Fault(root["sampleRate"]!, "\"sampleRate\" is a whole number");
        var parts = new List<Part>();
        var forms = new[] { "frequency", "notes", "parts" }.Count(k => root[k] is not null);
        if (forms != 1)
            reader.Fault(root, "A tone has one of \"frequency\", \"notes\" or \"parts\"");
        else if (root["frequency"] is not null)
        {
            // The tone's "volume" is the whole sound's, not a second one of its note.
            parts.Add(new Part(reader.Wave(root), 1, new List<Note> { reader.Note(root) with { Volume = 1 } }));
        }
        else if (root["notes"] is not null)
            parts.Add(new Part(reader.Wave(root), 1, reader.Notes(root["notes"]!)));
        else if (root["parts"] is JArray list)
        {
            foreach (var item in list)
            {
                if (item is not JObject part)
                {
                    reader.Fault(item, "A part is an object");
                    continue;
                }
                reader.Only(part, PartKeys);
                if (part["notes"] is not { } notes)
                    reader.Fault(part, "Missing \"notes\"");
                else
                    parts.Add(new Part(reader.Wave(part), reader.Number(part, "volume", 0, 1) ?? 1, reader.Notes(notes)));
            }
        }
        else
            reader.Fault(root["parts"]!, "\"parts\" is a list");
        var seconds = parts.Count == 0 ? 0 : parts.Max(p => p.Notes.Sum(n => n.Seconds));
        if (seconds > MaxSeconds)
            reader.Fault(root, $"A tone lasts at most {MaxSeconds} seconds");
        if (reader.Failed || parts.Count == 0 || seconds <= 0)
            return null;
        return WaveWriter.Write(Synthesize(parts, volume, (int)rate, seconds), (int)rate);
    }

    private static float[] Synthesize(List<Part> parts, double volume, int rate, double seconds)
    {
        var mix = new double[(int)Math.Round(seconds * rate)];
        foreach (var part in parts)
        {
            var noise = new NoiseSource();
            var at = 0;
            var phase = 0.0;
            foreach (var note in part.Notes)
            {
                var count = (int)Math.Round(note.Seconds * rate);
                var fade = Math.Max(1, Math.Min(count / 10, rate / 100));
                for (var i = 0; i < count && at + i < mix.Length; i++)
                {
                    if (note.Frequency is not { } from)
                        continue;
                    var t = (double)i / rate;
                    var frequency = note.To is { } to ? from + (to - from) * i / Math.Max(1, count - 1) : from;
                    phase += frequency / rate;
                    var envelope = Math.Min(1.0, Math.Min(i, count - 1 - i) / (double)fade);
                    if (note.Decay is { } decay)
                        envelope *= Math.Exp(-t / decay);
                    mix[at + i] += Wave(part.Wave, phase, noise) * note.Volume * part.Volume * envelope;
                }
                at += count;
            }
        }
        var samples = new float[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            samples[i] = (float)Math.Clamp(mix[i] * volume, -1.0, 1.0);
        return samples;
    }

    private static double Wave(string wave, double phase, NoiseSource noise)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            "triangle" => 1 - 4 * Math.Abs(p - 0.5),
            "square" => p < 0.5 ? 1 : -1,
            "saw" => 2 * p - 1,
            "noise" => noise.Next(),
            _ => Math.Sin(2 * Math.PI * p),
        };
    }

    private sealed record Note(double? Frequency, double? To, double Seconds, double Volume, double? Decay);

    private sealed record Part(string Wave, double Volume, List<Note> Notes);

    /// <summary>White noise from a fixed seed, so that every build makes the same bytes.</summary>
    private sealed class NoiseSource
    {
        private uint _state = 0x2545F491;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }

    private sealed class Reader(Action<JToken, string> fault)
    {
        public bool Failed { get; private set; }

        public void Fault(JToken at, string message)
        {
            Failed = true;
            fault(at, message);
        }

        public void Only(JObject owner, string[] keys)
        {
            foreach (var property in owner.Properties().Where(p => !keys.Contains(p.Name)))
                Fault(property, $"Unknown key '{property.Name}'");
        }

        public double? Number(JObject owner, string key, double min, double max)
        {
            var token = owner[key];
            if (token is null)
                return null;
            if (token.Type is not (JTokenType.Integer or JTokenType.Float) || (double)token < min || (double)token > max)
            {
                Fault(token, $"\"{key}\" is a number from {min} to {max}");
                return null;
            }
            return (double)token;
        }

        public string Wave(JObject owner)
        {
            if (owner["wave"] is not { } token)
                return "sine";
            if (token.Type == JTokenType.String && Waves.Contains((string)token!))
                return (string)token!;
            Fault(token, "\"wave\" is one of " + string.Join(", ", Waves));
            return "sine";
        }

        public List<Note> Notes(JToken token)
        {
            var notes = new List<Note>();
            if (token is not JArray list || list.Count == 0)
            {
                Fault(token, "\"notes\" is a list of notes");
                return notes;
            }
            foreach (var item in list)
            {
                if (item is JObject note)
                {
                    Only(note, NoteKeys);
                    notes.Add(Note(note));
                }
                else
                    Fault(item, "A note is an object");
            }
            return notes;
        }

        public Note Note(JObject note)
        {
            var frequency = Number(note, "frequency", 20, 20000);
            if (note["note"] is { } name)
            {
                if (frequency is not null)
                    Fault(name, "A note has a \"frequency\" or a \"note\", not both");
                frequency = NoteFrequency(name);
            }
            var seconds = Number(note, "seconds", 0.001, 30);
            if (seconds is null && note["seconds"] is null)
                Fault(note, "Missing \"seconds\"");
            var decay = Number(note, "decay", 0.001, 30);
            return new Note(frequency, Number(note, "to", 20, 20000), seconds ?? 0, Number(note, "volume", 0, 1) ?? 1, decay);
        }

        /// <summary>"A4" is 440 Hz; equal temperament, sharps as '#' and flats as 'b', octaves 0 to 8.</summary>
        private double? NoteFrequency(JToken token)
        {
            var text = token.Type == JTokenType.String ? (string)token! : string.Empty;
            var letter = text.Length > 0 ? "CDEFGAB".IndexOf(char.ToUpperInvariant(text[0])) : -1;
            var steps = letter < 0 ? 0 : new[] { 0, 2, 4, 5, 7, 9, 11 }[letter];
            var rest = text.Length > 1 ? text[1..] : string.Empty;
            if (rest.StartsWith('#'))
            {
                steps++;
                rest = rest[1..];
            }
            else if (rest.StartsWith('b'))
            {
                steps--;
                rest = rest[1..];
            }
            if (letter < 0 || !int.TryParse(rest, System.Globalization.NumberStyles.None, null, out var octave) || octave > 8)
            {
                Fault(token, $"'{text}' is no note name (such as \"A4\" or \"C#3\")");
                return null;
            }
            var semitonesFromA4 = steps - 9 + (octave - 4) * 12;
            return 440 * Math.Pow(2, semitonesFromA4 / 12.0);
        }
    }
}
