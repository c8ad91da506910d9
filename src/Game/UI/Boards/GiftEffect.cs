using Clingshot.Engine.Core;
using Clingshot.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Boards;

/// <summary>One short shake of the gift icon; the board starts the next while the gift stays ready.</summary>
public sealed class GiftEffect : Component
{
    [NonSerialized] public bool iseff;
    [NonSerialized] public Tween? tweener;

    public void Play(bool play)
    {
        iseff = play;
        if (play)
        {
            tweener = Transform.ShakeScale(0.5f, new Vector2(0.5f, 0.5f), 7, 0, true).OnComplete(() =>
            {
                iseff = false;
                Transform.LocalScale = Vector2.One;
            });
        }
        else
        {
            tweener?.Kill();
            tweener = null;
            Transform.LocalScale = Vector2.One;
        }
    }
}
