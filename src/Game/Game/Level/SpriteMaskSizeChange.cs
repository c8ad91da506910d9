using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>
/// A reveal: for <see cref="time"/> seconds the mask slides down while its content slides up by as much, so the
/// content stands still and is uncovered at <see cref="Speed"/> units a second; then the object's animation takes over.
/// </summary>
public sealed class SpriteMaskSizeChange : Component
{
    public Transform[] children = [];
    public float time;

    public const float Speed = 120f;

    protected override void Awake()
    {
        if (GetComponent<Animator>() is { } animator) animator.Enabled = false;
        StartCoroutine(Slide(time));
    }

    private IEnumerator Slide(float duration)
    {
        float left = duration;
        while (true)
        {
            float dt = Time.DeltaTime;
            left -= dt;
            if (left < 0) break;
            var step = new Vector2(0, Speed * dt);
            Transform.Translate(-step, worldSpace: true);
            foreach (var child in children)
                if (child is not null && child) child.Translate(step, worldSpace: true);
            yield return null;
        }
        if (GetComponent<Animator>() is { } animator) animator.Enabled = true;
    }
}
