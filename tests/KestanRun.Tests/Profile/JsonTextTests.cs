/*
 * Pins down the JSON text that JsonText writes and the way it reads text back, along with the
 * lenient number readers of JSONTools. One table of values and expected texts feeds two theories:
 * the first checks the exact text, the second that parsing and writing again gives the same text.
 */
using KestanRun.Profile;

namespace KestanRun.Tests.Profile;

public class JsonTextTests
{
    /// <summary>
    /// Floats and doubles are formatted separately: 12345678f keeps seven digits and ends as
    /// 12345680, while a double keeps fifteen, as one third shows. Negative zero loses its sign,
    /// and NaN and infinity become null. Characters outside printable ASCII are escaped, but a
    /// slash is not.
    /// </summary>
    public static TheoryData<object?, string> WrittenValues => new()
    {
        { null, "null" },
        { true, "true" },
        { false, "false" },
        { 42, "42" },
        { -7L, "-7" },
        { 0.1f, "0.1" },
        { 2.5f, "2.5" },
        { 3f, "3" },
        { 1e10f, "10000000000" },
        { 12345678f, "12345680" },
        { 1e20, "1E+20" },
        { 1.5e-7, "1.5E-07" },
        { 0.1, "0.1" },
        { 1.0 / 3.0, "0.333333333333333" },
        { -0.0, "0" },
        { double.NaN, "null" },
        { float.PositiveInfinity, "null" },
        { "plain / text", "\"plain / text\"" },
        { "q\"b\\s", "\"q\\\"b\\\\s\"" },
        { "\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"" },
        { "\u0001\u001f\u007f", "\"\\u0001\\u001f\\u007f\"" },
        { "Grüße €", "\"Gr\\u00fc\\u00dfe \\u20ac\"" },
        { "\ud83d\ude00", "\"\\ud83d\\ude00\"" },
        { DayOfWeek.Monday, "\"Monday\"" },
        { new List<int> { 1, 2, 5 }, "[1,2,5]" },
        { new List<int>(), "[]" },
        { new Dictionary<int, string> { [3] = "a", [-1] = "b" }, "{\"3\":\"a\",\"-1\":\"b\"}" },
        { new Dictionary<DayOfWeek, int> { [DayOfWeek.Friday] = 5 }, "{\"Friday\":5}" },
        { new OrderedDictionary<string, object?> { ["z"] = 1, ["a"] = null, ["m"] = new List<object?> { "x", 1.5 } }, "{\"z\":1,\"a\":null,\"m\":[\"x\",1.5]}" },
    };

    [Theory]
    [MemberData(nameof(WrittenValues))]
    public void Values_are_written_in_the_canonical_form(object? value, string text)
    {
        Assert.Equal(text, JsonText.Write(value));
    }

    // The save hash is checked by writing the parsed data again: every written text must come back as itself.
    [Theory]
    [MemberData(nameof(WrittenValues))]
    public void A_parsed_copy_writes_the_same_text(object? value, string _)
    {
        // Texts are compared, not values, because parsing changes types: an int comes back as a
        // long and an enum as a string.
        var text = JsonText.Write(value);
        Assert.Equal(text, JsonText.Write(JsonText.Parse(text)));
    }

    /// <summary>
    /// A point or an exponent makes a number a double even when it is whole, and so does a whole
    /// number too large for a long.
    /// </summary>
    [Theory]
    [InlineData("3", typeof(long))]
    [InlineData("-9223372036854775808", typeof(long))]
    [InlineData("3.0", typeof(double))]
    [InlineData("3e0", typeof(double))]
    [InlineData("1E+20", typeof(double))]
    [InlineData("99999999999999999999", typeof(double))]
    public void Integers_read_as_long_and_other_numbers_as_double(string text, Type type)
    {
        Assert.IsType(type, JsonText.Parse(text));
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_place_and_last_value()
    {
        var map = Assert.IsType<OrderedDictionary<string, object?>>(JsonText.Parse("{\"a\":1,\"b\":2,\"a\":3}"));
        Assert.Equal("{\"a\":3,\"b\":2}", JsonText.Write(map));
    }

    /// <summary>
    /// 4294967297 is 2^32 + 1, so cutting it to 32 bits leaves 1. A fraction is not rounded and a
    /// string is not parsed; both give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5L, 5)]
    [InlineData(4294967297L, 1)]
    [InlineData(2.5, 0)]
    [InlineData("7", 0)]
    [InlineData(null, 0)]
    public void ReadInt_takes_only_integers_cut_to_32_bits(object? value, int expected)
    {
        // The first row boxes an int, so it is widened to long, the type that parsed text yields.
        Assert.Equal(expected, JSONTools.ReadInt(value is int i ? (long)i : value));
    }

    [Theory]
    [InlineData(5L, 5.0)]
    [InlineData(2.5, 2.5)]
    [InlineData("2.5", 0.0)]
    [InlineData(true, 0.0)]
    [InlineData(null, 0.0)]
    public void ReadDouble_takes_integers_and_floating_values(object? value, double expected)
    {
        Assert.Equal(expected, JSONTools.ReadDouble(value));
    }
}

public class JsonTextSurrogateTests
{
    // Kept out of a table: a lone surrogate does not survive the test runner's case names.
    [Fact]
    public void A_lone_half_of_a_character_pair_is_written_and_read_back()
    {
        // The letter between the halves keeps them from forming a valid pair.
        var text = JsonText.Write("a\ud800b\udc00");
        Assert.Equal("\"a\\ud800b\\udc00\"", text);
        Assert.Equal(text, JsonText.Write(JsonText.Parse(text)));
        var mixed = "q\"\\\b\f\n\r\t/\u00e9\u20ac\ud83d";
        Assert.Equal(mixed, JsonText.Parse(JsonText.Write(mixed)));
        // The reader accepts an escaped slash although the writer does not produce one.
        Assert.Equal("x/\ud800", JsonText.Parse("\"x\\/\\ud800\""));
    }
}
