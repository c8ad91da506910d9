namespace Clingshot.Game.Level;

/// <summary>The spin axes' common body: a barrier that must turn on its own hinge. The kinds differ only in their templates.</summary>
public abstract class SpinBarrier : HingedBarrier
{
    protected override bool NeedsHinge => true;
}
