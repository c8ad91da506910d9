using System.Collections;
using Clingshot.Engine.Core;
using Microsoft.Xna.Framework;

namespace Clingshot.Util.UI;

/// <summary>Grows its object from nothing to full size over <see cref="time"/> seconds of game time.</summary>
public sealed class AutoLarge : Component
{
    public float time;

    public void EnLarge() => StartCoroutine(Grow());

    private IEnumerator Grow()
    {
        float t = 0;
        while (t < time)
        {
            t += Time.DeltaTime;
            float s = t / time;
            Transform.LocalScale = new Vector2(s, s);
            yield return null;
        }
        Transform.LocalScale = Vector2.One;
    }
}
