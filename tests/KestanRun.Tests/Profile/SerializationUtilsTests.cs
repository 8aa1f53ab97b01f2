/*
 * Checks the JSON form of objects that describe their own fields, and the comma-separated text
 * form of integer lists. DescribeFields gives a name, a getter and a setter for each field; ToJson
 * writes from these and FromJson fills the object through them. Reading ends in one of three ways:
 * true, with misfitting fields left at their defaults; false, with nothing changed, when the text
 * is not an object; or a FieldReadException for a bad list element or map key. ReadOrDefaults
 * turns the last two into a default object and a warning.
 */
using KestanRun.Engine;
using KestanRun.Profile;

namespace KestanRun.Tests.Profile;

public class SerializationUtilsTests
{
    /// <summary>
    /// The defaults are neither 0 nor null, so a field left alone can be told from one that was
    /// cleared.
    /// </summary>
    private sealed class Part : IFieldRecord
    {
        public int id = -1;
        public string label = "none";
        public void DescribeFields(FieldList f) => f
            .Field("id", () => id, v => id = v)
            .Field("label", () => label, v => label = v);
    }

    private sealed class Sample : IFieldRecord
    {
        public int count = 1;
        public float ratio = 0.5f;
        public double weight = 2;
        public long stamp = 10;
        public bool on = true;
        public string name = "default";
        public List<Part> parts = new();
        public Dictionary<int, string> byId = new();
        public Dictionary<DayOfWeek, long> byDay = new();

        /// <summary>
        /// The order of these calls is the order of the fields in the written text, so moving one
        /// changes the output.
        /// </summary>
        public void DescribeFields(FieldList f) => f
            .Field("count", () => count, v => count = v)
            .Field("ratio", () => ratio, v => ratio = v)
            .Field("weight", () => weight, v => weight = v)
            .Field("stamp", () => stamp, v => stamp = v)
            .Field("on", () => on, v => on = v)
            .Field("name", () => name, v => name = v)
            .RecordList("parts", () => parts, v => parts = v)
            .Map("byId", () => byId, v => byId = v)
            .EnumMap("byDay", () => byDay, v => byDay = v);
    }

    [Fact]
    public void Fields_are_written_by_name_in_declaration_order()
    {
        var s = new Sample { parts = { new Part { id = 4, label = "a" } }, byId = { [7] = "x" }, byDay = { [DayOfWeek.Sunday] = 3 } };
        // A list element is written as a string that itself holds JSON, hence the doubled escapes,
        // and not as a nested object. Map keys become text, an enum key by its name, and the
        // double 2 is written without a fraction.
        Assert.Equal(
            "{\"count\":1,\"ratio\":0.5,\"weight\":2,\"stamp\":10,\"on\":true,\"name\":\"default\"," +
            "\"parts\":[\"{\\\"id\\\":4,\\\"label\\\":\\\"a\\\"}\"],\"byId\":{\"7\":\"x\"},\"byDay\":{\"Sunday\":3}}",
            SerializationUtils.ToJson(s));
    }

    [Fact]
    public void A_written_record_reads_back_into_a_fresh_one()
    {
        // 1L << 40 is beyond the range of an int, and the name has a non-ASCII letter, a quote and
        // a newline that must survive escaping. The second part sets only its id, so its label
        // must come back as the default.
        var s = new Sample { count = -3, ratio = 1.25f, weight = 0.1, stamp = 1L << 40, on = false, name = "é\"\n",
            parts = { new Part { id = 4, label = "a" }, new Part { id = 9 } }, byId = { [7] = "x", [-2] = "y" }, byDay = { [DayOfWeek.Sunday] = 3 } };
        var back = new Sample();
        Assert.True(SerializationUtils.FromJson(back, SerializationUtils.ToJson(s)));
        // Sample defines no equality of its own, so the two objects are compared by their text.
        Assert.Equal(SerializationUtils.ToJson(s), SerializationUtils.ToJson(back));
        Assert.Equal(2, back.parts.Count);
        Assert.Equal("none", back.parts[1].label);
        Assert.Equal("y", back.byId[-2]);
    }

    // (json, count, ratio, weight, name): fields the data does not fit keep their defaults.
    [Theory]
    [InlineData("{\"count\":3,\"ratio\":3}", 3, 3f, 2.0, "default")]
    [InlineData("{\"count\":4294967301}", 5, 0.5f, 2.0, "default")]
    [InlineData("{\"count\":\"3\",\"name\":\"3\"}", 1, 0.5f, 2.0, "3")]
    [InlineData("{\"ratio\":2.5,\"weight\":2.5}", 1, 2.5f, 2.5, "default")]
    [InlineData("{\"weight\":7}", 1, 0.5f, 2.0, "default")]
    [InlineData("{\"count\":null,\"name\":null,\"unknown\":5}", 1, 0.5f, 2.0, "default")]
    [InlineData("{\"count\":2.0,\"name\":7}", 1, 0.5f, 2.0, "default")]
    [InlineData("{}", 1, 0.5f, 2.0, "default")]
    public void Values_fill_fields_only_where_the_types_fit(string json, int count, float ratio, double weight, string name)
    {
        // 4294967301 is 2^32 + 5, and an int field keeps the low 32 bits, which gives 5. A whole
        // number fits a float field but not a double one, so 7 leaves weight at 2. Neither 2.0 nor
        // "3" fits an int. Null values and unknown names are passed over, and the read still
        // returns true.
        var s = new Sample();
        Assert.True(SerializationUtils.FromJson(s, json));
        Assert.Equal((count, ratio, weight, name), (s.count, s.ratio, s.weight, s.name));
    }

    /// <summary>
    /// A string that holds "{}" is still a string and is refused. Empty, cut off and unreadable
    /// texts must give false too, not an exception.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("3")]
    [InlineData("\"{}\"")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"count\":")]
    [InlineData("not json")]
    public void A_text_that_is_not_an_object_changes_nothing(string json)
    {
        var s = new Sample();
        var before = SerializationUtils.ToJson(s);
        Assert.False(SerializationUtils.FromJson(s, json));
        Assert.Equal(before, SerializationUtils.ToJson(s));
    }

    /// <summary>
    /// Unlike a misfitting plain field, these stop the read. List elements must be strings, so even
    /// a real object is refused, and one good element does not excuse a bad one after it.
    /// </summary>
    [Theory]
    [InlineData("{\"parts\":[{\"id\":1}]}")]
    [InlineData("{\"parts\":[\"{}\",5]}")]
    [InlineData("{\"byId\":{\"seven\":\"x\"}}")]
    [InlineData("{\"byDay\":{\"Someday\":1}}")]
    public void A_bad_element_or_key_ends_the_read(string json)
    {
        Assert.Throws<FieldReadException>(() => SerializationUtils.FromJson(new Sample(), json));
    }

    /// <summary>
    /// In the first case count would fit, yet the result is 1: after a bad element the whole object
    /// is given up, not only the bad field.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":9,\"parts\":[5]}", 1)]
    [InlineData("[]", 1)]
    [InlineData("{\"count\":9}", 9)]
    public void A_caller_reading_a_bad_file_keeps_every_default_and_warns(string json, int count)
    {
        using var log = new LogCapture();
        var s = SerializationUtils.ReadOrDefaults<Sample>(json, "test.json");
        Assert.Equal(count, s.count);
        // The expected count also says whether a warning is due: 1 means the defaults were used, 9
        // means the text was read.
        Assert.Equal(count == 1, log.Warnings.Any(w => w.Contains("test.json")));
    }

    [Fact]
    public void A_list_element_that_is_not_an_object_gives_a_default_element()
    {
        var s = new Sample();
        // Both elements are strings, so the read goes on. "[1]" holds no object and gives a Part
        // with id -1, which keeps the later elements at their positions.
        Assert.True(SerializationUtils.FromJson(s, "{\"parts\":[\"[1]\",\"{\\\"id\\\":3}\"]}"));
        Assert.Equal(new[] { -1, 3 }, s.parts.Select(p => p.id));
    }

    /// <summary>
    /// An empty list and an empty text stand for each other, although an empty piece within a
    /// longer text is refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 7, 12 }, "4,7,12")]
    [InlineData(new int[0], "")]
    [InlineData(new[] { -1 }, "-1")]
    [InlineData(new[] { 0, int.MaxValue, int.MinValue }, "0,2147483647,-2147483648")]
    public void Integer_lists_and_their_text_map_to_each_other(int[] list, string text)
    {
        Assert.Equal(text, ListToStringConverter.MakeStringFromList(list));
        Assert.Equal(list, ListToStringConverter.GetListFromString(text));
    }

    /// <summary>
    /// The space in "1, 2" is refused too, though int.Parse would accept it by default. 2147483648
    /// is one more than int.MaxValue and must not wrap round.
    /// </summary>
    [Theory]
    [InlineData("1,,2")]
    [InlineData("1, 2")]
    [InlineData("a")]
    [InlineData("1,")]
    [InlineData("2147483648")]
    [InlineData("1.5")]
    public void A_list_text_piece_that_is_not_an_integer_ends_the_read(string text)
    {
        Assert.Throws<FieldReadException>(() => ListToStringConverter.GetListFromString(text));
    }
}
