namespace Clingshot.Client;

/// <summary>The game's screen-facing value-change events, created together (in this order) on first use.</summary>
public static class EventManager
{
    // An explicit static constructor keeps the creation at first use (no early beforefieldinit initialisation).
    static EventManager() { }

    /// <summary>Payload: two ints.</summary>
    public static readonly ClientEvent SupplyFin = new();
    public static readonly ClientEvent CoinValueChange = new();
    public static readonly ClientEvent SkinValueChange = new();
    public static readonly ClientEvent MainPageRole = new();
    /// <summary>Payload: one int, a skin index.</summary>
    public static readonly ClientEvent ReMainPageRole = new();
    public static readonly ClientEvent LevelValueChange = new();
    public static readonly ClientEvent ShowADTime = new();
    /// <summary>Payload: one bool.</summary>
    public static readonly ClientEvent MainPageRoleDisappear = new();
    public static readonly ClientEvent SetData4Skin = new();
    /// <summary>Payload: one bool, camera on.</summary>
    public static readonly ClientEvent MainRoleCamera = new();
}
