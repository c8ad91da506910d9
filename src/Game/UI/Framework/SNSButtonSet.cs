using Clingshot.Engine.Core;

namespace Clingshot.UI.Framework;

/// <summary>Shows the social button only while the configuration supports it, looking again every second.</summary>
public sealed class SNSButtonSet : Component
{
    public GameObject? SNSBTN;
    [NonSerialized] public bool isShow;

    protected override void Start() => StartCoroutine(Watch());

    private System.Collections.IEnumerator Watch()
    {
        while (true)
        {
            isShow = Clingshot.Client.Client.Ins is { } c && c && c.Config is not null && c.Config.SupportSNS;
            SNSBTN.Alive()?.SetActive(isShow);
            yield return new WaitForSeconds(1f);
        }
    }
}
