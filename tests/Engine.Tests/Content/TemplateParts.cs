using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Content;

public enum Gait { Walk, Run, Jump = 5 }

/// <summary>A component with one setting of each kind the format's edge cases need.</summary>
public sealed class Gauge : Component
{
    public float Level;
    public double Precise;
    public Gait Gait;
    public Vector2 Offset;
    public GameObject? Spawn;
    /// <summary>No kind of asset has a loader for this.</summary>
    public IComparable? Key;
    [SerializeField] private int _hidden = 0;
    public int Hidden => _hidden;
}

/// <summary>Two settings whose keys differ only in case.</summary>
public sealed class Twins : Component
{
    public float Speed;
    [SerializeField] private float _speed = 0;
    public float Other => _speed;
}

/// <summary>Its constructor fails, as a component with a bad field initialiser would.</summary>
public sealed class BrokenPart : Component
{
    public BrokenPart() => throw new InvalidOperationException("the part is broken");
}

/// <summary>A component the loader cannot make: it has no parameterless constructor.</summary>
public sealed class NeedsSeed : Component
{
    public NeedsSeed(int seed) => Seed = seed;
    public int Seed;
}

/// <summary>Where buttons, toggles and sliders of test templates send their events.</summary>
public sealed class Switchboard : Component
{
    [NonSerialized] public List<string> Calls = new();
    public void Ping() => Calls.Add($"{Name}:ping");
    public void Say(string word) => Calls.Add($"{Name}:say {word}");
    public void Count(int n) => Calls.Add($"{Name}:count {n}");
    public void Pick(Gait g) => Calls.Add($"{Name}:pick {g}");
    public void Flag(bool on) => Calls.Add($"{Name}:flag {on}");
    public void Level(float v) => Calls.Add($"{Name}:level {v}");
    public void Overloaded(int n) => Calls.Add("int");
    public void Overloaded(string s) => Calls.Add("string");
    public static void Static() { }
}
