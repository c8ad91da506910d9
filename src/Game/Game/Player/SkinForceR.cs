using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Player;

/// <summary>A push to the right every <see cref="time"/> seconds of game time (none while the game stands still).</summary>
public sealed class SkinForceR : Component
{
    public static readonly Vector2 Push = new(100, 0);

    [NonSerialized] public Rigidbody2D? rb2d;
    public float time = 5f;
    [NonSerialized] public float curTime;

    protected override void Awake() => rb2d = GetComponent<Rigidbody2D>();

    protected override void Update()
    {
        curTime += Time.DeltaTime;
        if (curTime < time) return;
        AddForce(Push);
        curTime -= time;
    }

    /// <summary>Applies <paramref name="f"/> as a continuous force over the next physics step.</summary>
    public void AddForce(Vector2 f) => rb2d.Alive()?.AddForce(f);
}
