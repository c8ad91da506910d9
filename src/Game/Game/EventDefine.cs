namespace Clingshot.Game;

/// <summary>
/// Play-time events of the game event bus. The numbers are fixed, and each identifier carries one listener
/// signature: none, except <see cref="AddCoin"/> and <see cref="ShowCoinGift"/> (the coin's world position as a
/// <c>Vector3</c>) and <see cref="BonusTime"/> (a bool, true for a bonus level).
/// </summary>
public enum EventDefine
{
    None = 0,
    ChangeLevel = 1,
    GamePause = 2,
    BackToHall = 3,
    AddCoin = 4,
    ShowCoinGift = 5,
    BonusTime = 6,
    PassLevel = 7,
}
