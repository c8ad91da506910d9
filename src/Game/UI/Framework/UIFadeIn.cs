namespace Clingshot.UI.Framework;

/// <summary>Fades the screen in from black when it is shown, or only when it comes back from under a cover.</summary>
public sealed class UIFadeIn : UIBehaviour
{
    public const float Duration = 0.5f;

    public bool onlyOnResume;

    public override void OnUIShow(object[] args)
    {
        base.OnUIShow(args);
        if (!onlyOnResume) Black.FadeIn(Duration, null);
    }

    public override void OnUIResume(bool fromCover)
    {
        base.OnUIResume(fromCover);
        if (fromCover) Black.FadeIn(Duration, null);
    }
}
