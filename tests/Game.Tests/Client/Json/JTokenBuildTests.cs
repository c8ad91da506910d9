/*
 * Checks how JSON tokens are made from plain .NET values and then compared, copied and merged in
 * memory. Values enter through JToken.Create, the JArray constructor or the conversion operators,
 * and their .NET type picks the token class. The later tests rest on that choice, since equality,
 * IndexOf and Remove tell an int 1 from a long 1. Each test builds its own tokens and shares no
 * state, and results are often checked through ToString because the written JSON shows values and
 * member order together.
 */
using Clingshot.Client.Json;

namespace Clingshot.Game.Tests.Client.Json;

public class JTokenBuildTests
{
    /// <summary>
    /// The .NET type decides the kind, not the size of the number: 1, 1L, 1f and 1.0 give four
    /// different classes. A boxed (int?)4 is a plain int by the time Create sees it.
    /// </summary>
    public static TheoryData<object?, Type> CreateCases => new()
    {
        { null, typeof(JNull) },
        { "s", typeof(JString) },
        { true, typeof(JBool) },
        { 1, typeof(JInt) },
        { 1L, typeof(JLong) },
        { 1f, typeof(JFloat) },
        { 1.0, typeof(JDouble) },
        { (int?)4, typeof(JInt) },
        { new[] { 1, 2 }, typeof(JArray) },
        { new List<object?> { "a", null }, typeof(JArray) },
    };

    [Theory]
    [MemberData(nameof(CreateCases))]
    public void Create_makes_the_matching_kind(object? value, Type kind) =>
        Assert.IsType(kind, JToken.Create(value));

    [Fact]
    public void Create_returns_a_token_itself_and_refuses_other_values()
    {
        var t = new JObject();
        Assert.Same(t, JToken.Create(t));
        // A short is not widened to an int; it is refused, and the message carries the .NET type
        // name Int16. The char below fails the same way from inside a sequence.
        var e = Assert.Throws<JInvalidTypeException>(() => JToken.Create((short)3));
        Assert.Equal("Can not cast from Int16 to JToken!", e.Message);
        Assert.Throws<JInvalidTypeException>(() => new JArray(new object[] { 1, 'c' }));
    }

    [Fact]
    public void Array_from_a_sequence_converts_each_element_and_nested_sequences()
    {
        var arr = new JArray(new object?[] { 1, "two", null, new[] { 3.5 } });
        Assert.Equal("""[1,"two",null,[3.5]]""", arr.ToString());
        // A null sequence adds nothing and does not throw, so the count stays at 4.
        arr.AddRange(null);
        Assert.Equal(4, arr.Count);
    }

    [Fact]
    public void Conversions_in_and_out()
    {
        JToken fromNullString = (string?)null;
        // The target type matters: a null string becomes a JNull when converted to JToken but a
        // JString when converted to JValue.
        JValue valueFromNullString = (string?)null;
        JToken fromEmptyInt = (int?)null;
        JToken fromLong = 5L;

        Assert.IsType<JNull>(fromNullString);
        Assert.IsType<JString>(valueFromNullString);
        Assert.IsType<JNull>(fromEmptyInt);
        Assert.IsType<JLong>(fromLong);
        Assert.Equal(5, (int)fromLong);
        // The nullable cast gives null for a token of another kind instead of parsing "5"; the
        // plain bool cast below throws.
        Assert.Null((int?)new JString("5"));
        Assert.Throws<JInvalidTypeException>(() => (bool)new JString("true"));
    }

    [Fact]
    public void Equality_needs_the_same_kind_and_value_containers_only_equal_themselves()
    {
        Assert.True(new JInt(1) == new JInt(1));
        Assert.False(new JInt(1) == new JLong(1));
        Assert.True(new JString("a") == new JString("a"));
        Assert.False(new JString("a") == new JString("A"));
        // A name plays no part in equality, so two nones named x and y are equal.
        Assert.True(new JNone("x") == new JNone("y"));
        Assert.True(new JNull() == new JNull());
        Assert.False(new JNull() == new JNone());
        Assert.False(new JArray() == new JArray());
        Assert.False(new JObject() == new JObject());
        var obj = new JObject();
        JToken sameObject = obj;
        Assert.True(obj == sameObject);
        JToken? absent = null;
        // A none token stands for a missing value but is not equal to a C# null reference.
        Assert.False(new JNone() == absent);
        Assert.True(absent == null);
        Assert.Equal(new JFloat(1.5f).GetHashCode(), new JFloat(1.5f).GetHashCode());
        Assert.Equal(0, new JNone().GetHashCode());
    }

    [Fact]
    public void Array_list_operations_compare_by_token_equality()
    {
        // The implicit conversions store a JInt, a JString and a JLong. Looking for new JLong(1)
        // therefore misses the JInt 1 at index 0, while new JLong(2) matches and is removed.
        var arr = new JArray { 1, "a", 2L };
        Assert.Equal(1, arr.IndexOf(new JString("a")));
        Assert.DoesNotContain(new JLong(1), arr);
        Assert.True(arr.Remove(new JLong(2)));
        Assert.Equal(2, arr.Count);
        Assert.Equal(1, arr.First!.AsInt());
        Assert.Equal("a", arr.Last!.AsString());
        Assert.Null(new JArray().First);
    }

    [Fact]
    public void Copy_is_deep_and_keeps_member_names()
    {
        var original = JObject.Parse("""{"a":{"b":[1,{"c":2}]},"s":"t","n":null}""")!;
        var copy = (JObject)original.Copy();

        // Both edits hit nested containers of the source after the copy; a shallow copy would show
        // the added 3 and the 9.
        original.Get("a.b").AsArray().Add(3);
        ((JObject)original.Get("a.b.1"))["c"] = 9;

        Assert.Equal("""{"a":{"b":[1,{"c":2}]},"s":"t","n":null}""", copy.ToString());
        Assert.Equal("s", copy["s"].Name);
        Assert.Null(new JInt(1).Copy().Name);
    }

    [Fact]
    public void Merge_joins_objects_by_name_and_arrays_by_position()
    {
        var target = JObject.Parse("""{"a":{"x":1},"b":[1,2,3]}""")!;
        var result = target.Merge(JObject.Parse("""{"a":{"y":2},"b":[9]}"""));

        Assert.Same(target, result);
        Assert.Equal("""{"a":{"x":1,"y":2},"b":[9,2,3]}""", target.ToString());
    }

    /// <summary>
    /// The rows cover a longer incoming array, whose extra 7 is appended, a change of kind, which
    /// replaces the old value, nested arrays, and an incoming null, which overwrites.
    /// </summary>
    [Theory]
    [InlineData("""{"k":[1,{"p":1}]}""", """{"k":[5,{"q":2},7]}""", """{"k":[5,{"p":1,"q":2},7]}""")]
    [InlineData("""{"k":{"p":1}}""", """{"k":[1]}""", """{"k":[1]}""")]
    [InlineData("""{"k":[[1,2]]}""", """{"k":[[3]]}""", """{"k":[[3,2]]}""")]
    [InlineData("""{"k":1}""", """{"k":null,"new":{"z":true}}""", """{"k":null,"new":{"z":true}}""")]
    public void Merge_cases(string into, string from, string expected) =>
        Assert.Equal(expected, JObject.Parse(into)!.Merge(JObject.Parse(from)).ToString());

    [Fact]
    public void Merge_copies_incoming_values_and_ignores_itself()
    {
        var incoming = JObject.Parse("""{"o":{"v":1}}""")!;
        var target = new JObject();
        target.Merge(incoming);
        ((JObject)incoming["o"])["v"] = 2;
        Assert.Equal(1, target.Get("o.v").AsInt());

        Assert.Equal("""{"o":{"v":2}}""", incoming.Merge(incoming).ToString());
        var arr = new JArray { 1 };
        Assert.Same(arr, arr.Merge(arr));
        Assert.Single(arr);
    }
}
