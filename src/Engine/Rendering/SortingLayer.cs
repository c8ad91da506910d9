namespace Clingshot.Engine.Rendering;

/// <summary>
/// Named drawing layers, back to front. "Default" always exists; <see cref="Define"/> sets the order the game uses.
/// A name that was never defined sorts after the defined ones, in the order first seen.
/// </summary>
public static class SortingLayer
{
    public const string Default = "Default";
    private static readonly object Gate = new();
    private static readonly List<string> Names = [Default];

    /// <summary>Sets the back-to-front order; "Default" keeps its place if listed, else goes first.</summary>
    public static void Define(params string[] backToFront)
    {
        lock (Gate)
        {
            var extra = Names.Where(n => !backToFront.Contains(n)).ToList();
            Names.Clear();
            if (!backToFront.Contains(Default)) Names.Add(Default);
            Names.AddRange(backToFront.Distinct());
            foreach (var n in extra) if (n != Default) Names.Add(n);
        }
    }

    /// <summary>The drawing rank of a layer (lower draws first).</summary>
    public static int GetLayerValueFromName(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = Default;
        lock (Gate)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
            Names.Add(name);
            return Names.Count - 1;
        }
    }

    public static string[] Layers
    {
        get { lock (Gate) return Names.ToArray(); }
    }
}
