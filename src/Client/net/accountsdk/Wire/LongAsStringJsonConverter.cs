using System.Globalization;
using Newtonsoft.Json;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// 64-bit members (the member number) travel as decimal strings: written as "123456", read from a JSON
/// integer or a string. Anything else fails with one of three fixed texts.
/// </summary>
public sealed class LongAsStringJsonConverter : JsonConverter
{
    public const string NullText = "Cannot convert null to long.";
    public const string EmptyText = "Cannot convert empty string to long.";
    public const string TokenFormat = "Cannot convert token {0} to long.";

    public override bool CanConvert(Type objectType) => objectType == typeof(long);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteValue(((long)value).ToString(CultureInfo.InvariantCulture));
    }

    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Integer when reader.Value is long number:
                return number;
            case JsonToken.Null:
                throw new PellixConversionException(NullText);
            case JsonToken.String:
                var text = (string?)reader.Value;
                if (string.IsNullOrWhiteSpace(text))
                    throw new PellixConversionException(EmptyText);
                const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
                if (long.TryParse(text, style, CultureInfo.InvariantCulture, out var parsed))
                    return parsed;
                break;
        }
        throw new PellixConversionException(string.Format(CultureInfo.InvariantCulture, TokenFormat, reader.TokenType));
    }
}

/// <summary>A 64-bit member the converter refused; its text is one of the converter's three.</summary>
public sealed class PellixConversionException(string message) : JsonSerializationException(message);
