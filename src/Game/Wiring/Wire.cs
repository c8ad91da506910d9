namespace Clingshot.Wiring;

/// <summary>
/// A call from one module into another that it may not name (a lower one into the screens) or that a test answers
/// itself. The module that makes the call declares the wire with what it does alone (usually: log that nobody
/// answered, and go on); <c>GameWiring.Install</c> sets every answer at start-up, in one place, so a reader at a
/// <see cref="Call"/> finds who answers there. <see cref="Wires.ResetAll"/> puts every wire back to its default.
/// </summary>
public sealed class Wire<T> : IWire where T : Delegate?
{
    private readonly T _alone;

    public Wire(T alone)
    {
        _alone = alone;
        Call = alone;
        Wires.Add(this);
    }

    /// <summary>Who answers: the module's own default until <c>GameWiring.Install</c> or a test sets it.</summary>
    public T Call { get; set; }

    void IWire.Reset() => Call = _alone;
}

public interface IWire
{
    void Reset();
}

/// <summary>Every wire made in this process.</summary>
public static class Wires
{
    private static readonly List<IWire> All = new();

    internal static void Add(IWire wire)
    {
        lock (All) All.Add(wire);
    }

    /// <summary>Puts every wire back to what its module does alone (tests, LevelLab and benchmarks, between runs).</summary>
    public static void ResetAll()
    {
        lock (All) foreach (var w in All) w.Reset();
    }
}
