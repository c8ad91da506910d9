/*
 * Bobs the coin between its starting height and 5 units beyond it on an endless yoyo tween, while
 * Update turns it by frame time. The tween has no end of its own, so OnDestroy kills it.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Boards;

/// <summary>A level coin's idle hover and clockwise spin.</summary>
public sealed class GoldEffect : Component
{
    public const float SpinDegreesPerSecond = 90f;

    [NonSerialized] public Tween? tweener;

    protected override void Start()
    {
        tweener = Transform.LocalMoveTo(Transform.LocalPosition + new Vector2(0, 5), 1f)
            .SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    protected override void Update() => Transform.LocalRotation -= SpinDegreesPerSecond * Time.DeltaTime;

    public void DomoveToBar(Vector3 tarpos) => Transform.MoveTo(new Vector2(tarpos.X, tarpos.Y), 1f);

    protected override void OnDestroy() => tweener?.Kill();
}
