using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Tweening;

namespace Clingshot.Game.Level;

/// <summary>A feather: the first touch starts its countdown; then it stops falling and colliding and shrinks away in a second.</summary>
public sealed class Feather : BarrierBase
{
    public float time;
    public bool flag;

    public const float ShrinkSeconds = 1f;

    public override void CallBack(Collision2D collision) { }

    public override void ShowSelf(Collision2D collision)
    {
        if (flag) return;
        flag = true;
        StartCoroutine(Vanish());
    }

    private IEnumerator Vanish()
    {
        float left = time;
        while (true)
        {
            left -= Time.DeltaTime;
            if (left <= 0) break;
            yield return null;
        }
        if (GetComponent<BoxCollider2D>() is { } box) Destroy(box);
        if (Rb2d is { } rb) Destroy(rb);
        Transform.ScaleTo(0f, ShrinkSeconds);
    }

    /// <summary>Removes the feather; for the template's animation events.</summary>
    public void DestroyMySelf() => Destroy(GameObject);
}
