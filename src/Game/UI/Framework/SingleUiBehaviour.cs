namespace Clingshot.UI.Framework;

/// <summary>A screen with one reachable instance: <see cref="Ins"/> is the instance currently shown.</summary>
public abstract class SingleUiBehaviour<T> : UIBehaviour where T : SingleUiBehaviour<T>
{
    public static T? Ins { get; private set; }

    public override void OnUIShow(object[] args)
    {
        Ins = (T)this;
        base.OnUIShow(args);
    }

    public override void OnUIClose()
    {
        base.OnUIClose();
        // A newer instance may already be shown; only the one that holds it lets go.
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    /// <summary>Forgets the instance of a finished test's scene.</summary>
    internal static void ResetForTests() => Ins = null;
}
