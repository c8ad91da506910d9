using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Level;

/// <summary>A yo-yo: falls for <see cref="dropTime"/> seconds of game time, stops dead, rises as long, stops, and so on.</summary>
public sealed class YOYO : Component
{
    public float dropTime = 1f;
    public Rigidbody2D? rb2d;

    protected override void Start()
    {
        rb2d = GetComponentInChildren<Rigidbody2D>();
        if (rb2d is null) return;
        rb2d.BodyType = RigidbodyType2D.Dynamic;
        rb2d.GravityScale = 1;
        StartCoroutine(Swing(dropTime));
    }

    private IEnumerator Swing(float time)
    {
        float left = time;
        while (true)
        {
            left -= Time.DeltaTime;
            if (left < 0 && rb2d is not null && rb2d)
            {
                rb2d.GravityScale = -rb2d.GravityScale;
                rb2d.Velocity = Vector2.Zero;
                left = time;
            }
            yield return null;
        }
    }
}
