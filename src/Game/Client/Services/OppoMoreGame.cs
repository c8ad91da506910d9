using Clingshot.Engine.Core;

namespace Clingshot.Client.Services;

/// <summary>
/// A more-games control for the channels whose host offers one: its first child is the control, shown only while
/// the configuration's <c>SupportMoreGame</c> is on (checked once a second, so it follows configuration changes).
/// A click hands over to the host.
/// </summary>
public sealed class OppoMoreGame : Component
{
    public const float CheckInterval = 1f;

    [NonSerialized] public float timer;
    [NonSerialized] public bool is_channel_oppo;
    [NonSerialized] public GameObject? more_game_btn;

    protected override void OnEnable()
    {
        more_game_btn = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (more_game_btn) more_game_btn!.SetActive(false);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer <= CheckInterval) return;
        is_channel_oppo = Client.Ins.Alive()?.Config.SupportMoreGame == true;
        if (more_game_btn) more_game_btn!.SetActive(is_channel_oppo);
        timer = 0;
    }

    /// <summary>Bound to the control's click.</summary>
    public void OnMoreGameBtnClick() => Client.Ins.Alive()?.Native.MoreGame();
}
