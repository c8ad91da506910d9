using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Boards;

/// <summary>A level coin's idle hover and clockwise spin.</summary>
public sealed class GoldEffect : Component, Game.Level.ICoinHover
{
    public const float SpinDegreesPerSecond = 90f;

    /// <summary>
    /// How far the hover rises, in the parent's space. Level coins sit straight in a level, in world units, where
    /// the full 5 would bob a coin off the line it marks, so they set a small rise.
    /// </summary>
    public Vector2 Rise = new(0, 5);

    [NonSerialized] public Tween? tweener;

    protected override void Start()
    {
        tweener = Transform.LocalMoveTo(Transform.LocalPosition + Rise, 1f)
            .SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    protected override void Update() => Transform.LocalRotation -= SpinDegreesPerSecond * Time.DeltaTime;

    /// <summary>Ends the hover where the coin is now (a taken coin stops bobbing).</summary>
    public void StopHover() => tweener?.Kill();

    public void DomoveToBar(Vector3 tarpos) => Transform.MoveTo(new Vector2(tarpos.X, tarpos.Y), 1f);

    protected override void OnDestroy() => tweener?.Kill();
}
