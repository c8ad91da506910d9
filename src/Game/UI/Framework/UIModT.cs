namespace Clingshot.UI.Framework;

/// <summary>A path-finding screen stack with one reachable instance, set once the stack is set up.</summary>
public abstract class UIMod<T> : UIMod where T : UIMod<T>
{
    public static T? Ins { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Ins = (T)this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    /// <summary>Forgets the instance of a finished test's scene.</summary>
    internal static void ResetForTests() => Ins = null;
}
