using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Boards;

/// <summary>Coin pictures that fly between a point and their resting place (their local origin).</summary>
public sealed class CoinAnim : Component
{
    public const float FlyTime = 0.5f;

    public Image[] images = [];

    /// <summary>Every coin flies from its rest to <paramref name="target"/>; the last one's arrival calls <paramref name="done"/>.</summary>
    public void Anim(Vector2 target, Action? done)
    {
        for (int i = 0; i < images.Length; i++)
        {
            var t = images[i].Transform;
            bool last = i == images.Length - 1;
            images[i].GameObject.SetActive(true);
            t.MoveTo(target, FlyTime).SetUpdate(true).OnComplete(() =>
            {
                t.LocalPosition = Vector2.Zero;
                t.GameObject.SetActive(false);
                if (last) done?.Invoke();
            });
        }
    }

    /// <summary>Every coin starts at <paramref name="target"/> and flies home; the last one's arrival calls <paramref name="done"/>.</summary>
    public void Anim2(Vector2 target, Action? done)
    {
        for (int i = 0; i < images.Length; i++)
        {
            var t = images[i].Transform;
            bool last = i == images.Length - 1;
            images[i].GameObject.SetActive(true);
            t.Position = target;
            t.LocalMoveTo(Vector2.Zero, FlyTime).SetUpdate(true).OnComplete(() =>
            {
                t.GameObject.SetActive(false);
                if (last) done?.Invoke();
            });
        }
    }
}
