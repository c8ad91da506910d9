using Clingshot.Engine.Core;

namespace Clingshot.Game;

/// <summary>
/// A scene controller with one reachable instance: each new instance takes <see cref="Ins"/> (an earlier one is
/// replaced, not destroyed), and a destroyed instance gives it up only if it still holds it.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Ins { get; private set; }

    protected override void Awake() => Ins = (T)this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    /// <summary>Forgets the instance of a finished test's scene.</summary>
    internal static void ResetForTests() => Ins = null;
}
