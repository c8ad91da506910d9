using System.Collections;

namespace Clingshot.Client.Json;

/// <summary>An array or an object: a sequence of tokens that paths can walk into.</summary>
public abstract class JCollection : JToken, IEnumerable<JToken>
{
    public override JCollection AsCollection() => this;
    public override JCollection? GetCollection() => this;
    public override JCollection? OptCollection(JCollection? def) => this;

    /// <summary>
    /// Walks "a.b.1" one segment at a time by name; stepping out of a scalar ends the walk with a none named
    /// after the segment that could not be taken.
    /// </summary>
    public override JToken Get(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        JToken current = this;
        foreach (var segment in path.Split('.'))
        {
            if (current is not JCollection) return new JNone(segment);
            current = current[segment];
        }
        return current;
    }

    public abstract IEnumerator<JToken> GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The compact JSON text.</summary>
    public override string ToString()
    {
        using var w = new JsonWriter(indented: false);
        Write(w);
        return w.ToString();
    }
}
