using Clingshot.Engine.Tweening;

namespace Clingshot.UI.Framework;

/// <summary>Replays the tweens set up on its object's template from their beginning each time the screen is shown.</summary>
public sealed class TweenOnUIShow : UIBehaviour
{
    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        foreach (var tween in GetComponents<TweenComponent>())
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }
}
