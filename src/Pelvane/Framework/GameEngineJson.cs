/*
 * Converts objects to JSON text and back through System.Text.Json. Both directions share one
 * options object, so its two converters apply to time spans and dates wherever they sit inside a
 * value. The converters report bad input by throwing, and the two public methods turn the
 * exception types they list into a logged warning and an empty result.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// JSON in the framework's forms: compact, nulls left out, time spans as seconds, dates as
/// yyyy-MM-ddTHH:mm:ss.FFFFFFZ. Public fields count like properties (our records are made of fields).
/// Never throws: a failure is logged and gives null or the type's default.
/// </summary>
public static class GameEngineJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new SecondsConverter(), new DateConverter() },
    };

    public static string? SerializeObject(object? obj)
    {
        try
        {
            // The runtime type is passed so that members of a derived class are written too. A
            // null object gives the text "null", so a null return means failure.
            return JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warn("GameEngineJson: could not write " + (obj?.GetType().Name ?? "null") + ": " + e.Message);
            return null;
        }
    }

    public static T? DeserializeObject<T>(string? text)
    {
        // Missing text counts as no data and gives the default without a warning; text of only
        // spaces reaches the parser and is logged as a failure.
        if (string.IsNullOrEmpty(text)) return default;
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            Log.Warn("GameEngineJson: could not read a " + typeof(T).Name + ": " + e.Message);
            return default;
        }
    }

    private sealed class SecondsConverter : JsonConverter<TimeSpan>
    {
        public override TimeSpan Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The number 90.5 becomes 00:01:30.5. A number too large for a TimeSpan throws
            // OverflowException, which DeserializeObject catches.
            if (reader.TokenType == JsonTokenType.Number) return TimeSpan.FromSeconds(reader.GetDouble());
            if (reader.TokenType == JsonTokenType.String
                && TimeSpan.TryParse(reader.GetString(), CultureInfo.InvariantCulture, out var span)) return span;
            throw new JsonException("a time span must be a number of seconds");
        }

        public override void Write(Utf8JsonWriter writer, TimeSpan value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(value.TotalSeconds);
    }

    private sealed class DateConverter : JsonConverter<DateTime>
    {
        /// <summary>
        /// F digits drop trailing zeros, and the point with them: half a second ends in ".5Z", a
        /// whole second in plain "Z". Ticks below a microsecond are cut off.
        /// </summary>
        private const string Format = "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFF'Z'";

        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetDateTime();

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
        {
            // the Z promises UTC, so local times are converted first
            var utc = value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value;
            writer.WriteStringValue(utc.ToString(Format, CultureInfo.InvariantCulture));
        }
    }
}
