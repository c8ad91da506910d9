using Clingshot.Client;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.UI.Framework;

/// <summary>
/// Connects the player's social account once, through the native host. After a success the button stays greyed
/// and unclickable on this device ("SNS_STATE" in the encrypted settings).
/// </summary>
public sealed class SNSButton : Component
{
    public const string StateKey = "SNS_STATE";
    public const string FailedTip = "Connect Failed";
    /// <summary>The tint of a greyed button's pictures (the engine has no grey material).</summary>
    public static readonly Color Grey = new(0.55f, 0.55f, 0.55f);

    public string snsName = "";
    [NonSerialized] public Button? snsButton;
    private readonly Dictionary<Graphic, Color> _colours = new();

    public static bool SnsState
    {
        get => PlayerPrefsAES.GetBool(StateKey, false);
        set => PlayerPrefsAES.SetBool(StateKey, value);
    }

    protected override void Awake()
    {
        snsButton = GetComponent<Button>();
        snsButton.Alive()?.OnClick.AddListener(OnBtnClick);
        SetClickable(!SnsState);
    }

    private void SetClickable(bool clickable)
    {
        if (snsButton is not null) snsButton.Interactable = clickable;
        foreach (var g in GetComponentsInChildren<Graphic>(true))
        {
            if (g is Text) continue;
            if (!clickable)
            {
                if (!_colours.ContainsKey(g)) _colours[g] = g.Color;
                g.Color = new Color(Grey.ToVector3() * _colours[g].ToVector3()) { A = _colours[g].A };
            }
            else if (_colours.TryGetValue(g, out var normal)) g.Color = normal;
        }
        if (clickable) _colours.Clear();
    }

    public void OnBtnClick()
    {
        if (Clingshot.Client.Client.Ins is not { } client || !client) return;
        client.Native.ConnectSNS(snsName, answer =>
        {
            if (!this) return;
            if (answer is not null && answer["Status"].OptBool(false))
            {
                SetClickable(false);
                SnsState = true;
            }
            else CommonTip.Show(FailedTip);
        });
    }

    protected override void OnDestroy() => snsButton.Alive()?.OnClick.RemoveListener(OnBtnClick);
}
