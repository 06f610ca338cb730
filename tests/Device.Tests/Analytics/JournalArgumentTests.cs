/*
 * Compares the text ClientJournal.WriteArgument produces for a list of awkward values with what
 * JsonSerializer writes for the same value by its runtime type.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Device.Tests.Analytics;

public sealed class JournalArgumentTests
{
    /// <summary>
    /// Without this option the serializer throws on NaN and the infinities, and there would be no
    /// text to compare with.
    /// </summary>
    private static readonly JsonSerializerOptions s_Serializer = new() { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    private static string Written(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this must happen before the buffer is read.
        using (var json = new Utf8JsonWriter(buffer)) write(json);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static readonly object?[] Arguments =
    [
        null, "", "plain", "Français", "עברית", "emoji \U0001F680", "quote \" back\\slash\nnew line\ttab", "<tag>&'amp'", "\u0001\u007f\u2028",
        true, false,
        0, 1, -1, int.MinValue, int.MaxValue, 0L, long.MinValue, long.MaxValue,
        0f, -0f, 1.5f, 0.1f, -3.4e38f, float.MaxValue, float.MinValue, float.Epsilon, 1e-10f, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        0d, -0d, 0.1, 1d / 3, 1e21, 1e-7, double.MaxValue, double.MinValue, double.Epsilon, 9007199254740993d, double.NaN, double.PositiveInfinity, double.NegativeInfinity,
        // Types the journal leaves to the serializer.
        (byte)7, 12.5m, DayOfWeek.Friday, new Dictionary<string, object> { ["extra"] = 2, ["nan"] = double.NaN }, new[] { 1, 2 },
    ];

    [Fact]
    public void Every_argument_is_written_as_the_serializer_writes_it_by_its_type()
    {
        foreach (var value in Arguments)
        {
            // Null has no runtime type, so object stands in for it.
            var expected = Written(json => JsonSerializer.Serialize(json, value, value?.GetType() ?? typeof(object), s_Serializer));
            // The value is part of both tuples only so that a failure names the argument
            // concerned.
            Assert.Equal((value, expected), (value, Written(json => ClientJournal.WriteArgument(json, value))));
        }
    }
}
