/*
 * Checks how values are read from JSON tokens and how containers store them. Reads come in three
 * strengths: As methods throw on the wrong kind, Get methods such as GetInt return null, and Opt
 * methods return a fallback and may parse strings. A missing member comes back as a none token
 * rather than a C# null, so lookups can be chained and the failure shows when a strict read is
 * made. The storage tests cover names, order, replacement and null handling in objects and arrays,
 * with each test building its own tokens.
 */
using Clingshot.Client.Json;

namespace Clingshot.Game.Tests.Client.Json;

public class JTokenReadTests
{
    [Fact]
    public void Missing_member_is_a_named_none_that_reads_leniently_and_fails_strictly()
    {
        var obj = new JObject { { "present", 1 } };

        // The none carries the name that was asked for, which is how the strict read below can
        // report it in its message.
        var missing = obj["missing"];

        Assert.True(missing.IsNone);
        Assert.False(missing.IsValid);
        Assert.Equal("missing", missing.Name);
        Assert.Equal(7, missing.OptInt(7));
        Assert.Null(missing.GetInt());
        var e = Assert.Throws<JInvalidTypeException>(() => missing.AsInt());
        Assert.Equal("Try to do AsInt() on None token! (name=\"missing\")", e.Message);
        Assert.Equal(1, obj.Count); // the lookup did not store anything
    }

    /// <summary>
    /// In the first row the walk reaches the number 5 and cannot go on, giving a none named c. In
    /// the fourth, a is already missing, yet the result is named after the last segment, b. An
    /// array element has no name, hence the null for a.1.
    /// </summary>
    [Theory]
    [InlineData("""{"a":{"b":5}}""", "a.b.c", JType.None, "c")]
    [InlineData("""{"a":{"b":5}}""", "a.b", JType.Number, "b")]
    [InlineData("""{"a":[10,20]}""", "a.1", JType.Number, null)]
    [InlineData("""{"x":1}""", "a.b", JType.None, "b")]
    [InlineData("""{"a":{"b":{"c":"deep"}}}""", "a.b.c", JType.String, "c")]
    public void Path_walks_stop_at_scalars_and_name_the_failed_segment(string json, string path, JType type, string? name)
    {
        var found = JToken.Parse(json)!.Get(path);
        Assert.Equal(type, found.Type);
        Assert.Equal(name, found.Name);
    }

    [Fact]
    public void Path_into_an_array_reads_the_element_and_empty_path_is_the_collection()
    {
        var obj = JObject.Parse("""{"a":[10,20]}""")!;
        Assert.Equal(20, obj.Get("a.1").AsInt());
        Assert.IsType<JInt>(obj.Get("a.1"));
        Assert.Same(obj, obj.Get(""));
        // Arrays are stricter than objects on a path: a segment that is not a number, or an index
        // equal to the count, throws instead of giving a none.
        Assert.Throws<JInvalidTypeException>(() => obj.Get("a.x"));
        Assert.Throws<JIndexOutOfRangeException>(() => obj.Get("a.2"));
        // a scalar's own path walk answers with a none named after the whole path
        Assert.Equal("p.q", new JInt(3).Get("p.q").Name);
    }

    /// <summary>
    /// The test passes false as the fallback, so the false rows show values that are not read as
    /// true: "yes", the number 1 and null. Both "true" and "True" are accepted.
    /// </summary>
    public static TheoryData<JToken, bool> OptBoolCases => new()
    {
        { new JString("true"), true },
        { new JString("True"), true },
        { new JString("yes"), false },
        { new JInt(1), false },
        { new JBool(true), true },
        { new JNull(), false },
    };

    [Theory]
    [MemberData(nameof(OptBoolCases))]
    public void Only_bools_and_strings_read_as_bool(JToken token, bool expected) =>
        Assert.Equal(expected, token.OptBool(false));

    [Fact]
    public void Strings_parse_for_lenient_numeric_reads_but_bools_never_read_as_numbers()
    {
        Assert.Equal(800, new JString("800").OptInt(0));
        Assert.Equal(0.25f, new JString("0.25").OptFloat(1));
        Assert.Equal(9_000_000_000L, new JString("9000000000").OptLong(0));
        // "1.5" is not an integer text, so the fallback 5 is returned rather than a truncated 1.
        Assert.Equal(5, new JString("1.5").OptInt(5));
        Assert.Equal(5, new JString(null).OptInt(5));
        Assert.Equal(3, new JBool(true).OptInt(3));
        Assert.Null(new JString("800").GetInt()); // nullable reads do not parse
        Assert.Throws<JInvalidTypeException>(() => new JString("800").AsInt());
    }

    [Fact]
    public void Numbers_convert_between_widths_truncating_and_keeping_low_bits()
    {
        Assert.Equal(-2, new JDouble(-2.9).AsInt());
        Assert.Equal(2, new JFloat(2.9f).AsLong());
        // 0x1_0000_0001 is 4294967297, and its low 32 bits are 1: narrowing drops the high bits
        // without an overflow error.
        Assert.Equal(1, new JLong(0x1_0000_0001L).AsInt());
        Assert.Equal(3.0, new JInt(3).AsDouble());
        // A short decimal is parsed as a float, so widening it gives the double nearest to 0.1f,
        // about 0.100000001, and not 0.1 itself.
        Assert.Equal((double)0.1f, JToken.Parse("0.1")!.AsDouble());
        Assert.NotEqual(0.1, JToken.Parse("0.1")!.AsDouble());
    }

    [Fact]
    public void String_reads_of_each_kind()
    {
        // Bools give the .NET spelling "True", not the JSON one. A null reads as an empty string,
        // while a none returns the given fallback.
        Assert.Equal("True", new JBool(true).OptString());
        Assert.Equal("False", new JBool(false).OptString("x"));
        Assert.Equal("42", new JInt(42).OptString());
        Assert.Equal("0.5", new JDouble(0.5).OptString());
        Assert.Equal("", new JNull().OptString());
        Assert.Equal("d", new JNone().OptString("d"));
        Assert.Null(new JInt(1).GetString());
        Assert.Throws<JInvalidTypeException>(() => new JInt(1).AsString());
    }

    [Fact]
    public void Container_reads_give_the_token_itself_or_a_fresh_empty_one()
    {
        var arr = new JArray();
        var obj = new JObject();
        Assert.Same(arr, arr.OptArray());
        Assert.Same(arr, arr.OptCollection());
        Assert.Same(obj, obj.OptObject());
        Assert.Same(obj, obj.AsCollection());
        var none = new JNone();
        Assert.Empty(none.OptArray());
        // Each call makes a new empty object, so members added to one result are not seen in the
        // next. An explicit null fallback, as below, is returned as it is.
        Assert.NotSame(none.OptObject(), none.OptObject());
        Assert.Null(new JInt(1).OptArray(null));
        Assert.Throws<JInvalidTypeException>(() => arr.AsObject());
    }

    [Fact]
    public void Indexers_of_the_wrong_kind_throw_with_the_operation_name()
    {
        var num = new JInt(1);
        Assert.Contains("Get[int]()", Assert.Throws<JInvalidTypeException>(() => num[0]).Message);
        Assert.Contains("Set[string]()", Assert.Throws<JInvalidTypeException>(() => num["a"] = 1).Message);
        Assert.Contains("Count()", Assert.Throws<JInvalidTypeException>(() => _ = num.Count).Message);
        var arr = new JArray { 1 };
        // A token without a name is reported with an empty name.
        Assert.Equal("Try to do Get[string]() on Array token! (name=\"\")",
            Assert.Throws<JInvalidTypeException>(() => arr["x"]).Message);
    }

    /// <summary>
    /// With two elements the valid indexes are 0 and 1, so these are the nearest values outside.
    /// Assigning at index 2 throws as well; it does not append.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Array_index_out_of_range_names_index_count_and_name(int index)
    {
        var obj = JObject.Parse("""{"list":[1,2]}""")!;
        var list = obj["list"];
        var e = Assert.Throws<JIndexOutOfRangeException>(() => list[index]);
        Assert.Equal($"Index {index} out of array range! (count=2,name=\"list\")", e.Message);
        Assert.Throws<JIndexOutOfRangeException>(() => list[index] = 5);
    }

    [Fact]
    public void Array_by_name_and_object_by_index_use_decimal_text()
    {
        var arr = new JArray { "a", "b" };
        // The text "1" is taken as position 1 of the array. The other way round, index 3 on an
        // object becomes the member name "3".
        arr["1"] = "c";
        Assert.Equal("c", arr["1"].AsString());
        var obj = new JObject();
        obj[3] = true;
        Assert.True(obj["3"].AsBool());
        Assert.Equal("3", obj[3].Name);
    }

    [Fact]
    public void Storing_null_stores_a_json_null_and_writes_null()
    {
        var obj = new JObject();
        // A C# null is turned into a JNull on each way in: indexer, Add, initializer and Insert.
        // The key therefore exists, and reading it gives a null rather than a none.
        obj["gone"] = null;
        obj.Add("str", (string?)null);
        var arr = new JArray { null };
        arr.Insert(0, null);

        Assert.True(obj["gone"].IsNull);
        Assert.True(obj["str"].IsNull);
        Assert.All(arr, t => Assert.IsType<JNull>(t));
        Assert.Equal("""{"gone":null,"str":null}""", obj.ToString());
    }

    [Fact]
    public void Storing_sets_the_name_and_a_shared_token_is_written_under_its_latest_name()
    {
        var shared = new JInt(1);
        var first = new JObject { { "a", shared } };
        // The name is kept on the token itself, so storing the same token a second time renames it
        // for the first object too, which then writes b instead of a. Store a copy where both
        // names must survive.
        var second = new JObject { { "b", shared } };

        Assert.Equal("b", shared.Name);
        Assert.Equal("""{"b":1}""", first.ToString());
        Assert.Equal("""{"b":1}""", second.ToString());
    }

    [Fact]
    public void Object_keeps_insertion_order_and_replaces_in_place()
    {
        var obj = new JObject { { "x", 1 }, { "y", 2 }, { "z", 3 } };
        // Replacing y keeps its place, but x is removed first and so returns at the end, giving y,
        // z, x.
        obj["y"] = "new";
        obj.Remove("x");
        obj["x"] = 4;
        Assert.Equal(["y", "z", "x"], obj.Keys);
        Assert.Equal("""{"y":"new","z":3,"x":4}""", obj.ToString());
    }

    /// <summary>
    /// Larger objects look names up through an index instead of a scan, so the same steps run at
    /// several sizes. Removing k0 shifts the members after it by one place, and a lookup still
    /// using the old positions would return the wrong value.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(13)]
    [InlineData(40)]
    public void Objects_of_any_size_find_replace_and_remove_by_name(int size)
    {
        var obj = new JObject();
        for (int i = 0; i < size; i++) obj["k" + i] = i;
        obj["k1"] = "replaced";
        obj.Remove("k0");
        obj["k0"] = "back";

        Assert.Equal(size, obj.Count);
        Assert.Equal("replaced", obj["k1"].AsString());
        Assert.Equal(size - 1, obj["k" + (size - 1)].AsInt());
        Assert.Equal([.. Enumerable.Range(1, size - 1).Select(i => "k" + i), "k0"], obj.Keys);
        Assert.True(obj["k" + size].IsNone);
        var parsed = JObject.Parse(obj.ToString())!;
        Assert.Equal(obj.Keys, parsed.Keys);
        obj.Clear();
        Assert.Empty(obj);
        Assert.True(obj["k1"].IsNone);
    }

    /// <summary>
    /// The gap between 1 and 5 makes a value read by position differ from one read by number.
    /// </summary>
    private enum Mode { Off = 0, On = 1, Auto = 5 }

    [Fact]
    public void Enums_read_through_integers()
    {
        Assert.Equal(Mode.Auto, new JInt(5).AsEnum<Mode>());
        Assert.Equal(Mode.On, new JString("x").OptEnum(Mode.On));
        // Text holding an integer is parsed and mapped to the enum, while "x" above cannot be and
        // falls back.
        Assert.Equal(Mode.Auto, new JString("5").OptEnum(Mode.On));
    }

    [Fact]
    public void Kind_tests()
    {
        // Valid and value are separate ideas: an object is valid but no value, an empty string is
        // a value, and a null is neither.
        Assert.True(new JObject().IsValid);
        Assert.False(new JObject().IsValue);
        Assert.True(new JString("").IsValue);
        Assert.False(new JNull().IsValue);
        Assert.False(new JNull().IsValid);
        Assert.True(new JLong(1).Is(JType.Number));
    }
}
