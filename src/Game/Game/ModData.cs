using System.Collections;
using System.Globalization;
using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;

namespace Clingshot.Game;

/// <summary>
/// The player's progress. Every value but the two reward deadlines is read from and written straight to the saved
/// settings, so nothing waits for a save; the deadlines are kept here and saved every 60 s of game time and when the
/// application pauses, quits or this controller goes away.
/// </summary>
public sealed class ModData : Singleton<ModData>, IMod
{
    /// <summary>The catalogue resource that the scene gives <see cref="config"/> by default.</summary>
    public const string CatalogueResource = "Catalogue";

    public const float SaveInterval = 60f;

    /// <summary>The level being played or about to be played (from 1).</summary>
    public static int cur_level_index = 1;

    /// <summary>The catalogue text (skins and coin-gift cool-downs).</summary>
    public TextAsset? config;

    /// <summary>The remove-ads period runs; true until the first check, so no interstitial slips through before it.</summary>
    [NonSerialized] public bool isADRemove = true;

    /// <summary>Deadline of the free-coin gift, in seconds since the epoch (see <see cref="DeadLine"/>).</summary>
    [NonSerialized] public long Reward_Time;

    /// <summary>End of the remove-ads period, in the same unit.</summary>
    [NonSerialized] public long AD_Time;

    private static readonly DateTime Epoch = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>The wall clock; tests set their own.</summary>
    internal static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    // ---- saved values ----

    public static int Coins
    {
        get => StoredValue.Int("Coins", 0, min: 0);
        set
        {
            PlayerPrefs.SetInt("Coins", value);
            EventManager.CoinValueChange.Trigger();
        }
    }

    /// <summary>Ads were removed for good by a purchase (no interstitials, no banner).</summary>
    public static bool AdsBought
    {
        get => StoredValue.Int("NoAdsBought", 0, min: 0, max: 1) == 1;
        set => PlayerPrefs.SetInt("NoAdsBought", value ? 1 : 0);
    }

    /// <summary>The highest level unlocked.</summary>
    public static int Cur_Max_Level
    {
        get => StoredValue.Int("Cur_Max_Level", 1, min: 1);
        set
        {
            PlayerPrefs.SetInt("Cur_Max_Level", value);
            EventManager.LevelValueChange.Trigger();
        }
    }

    /// <summary>The worn skin, zero-based.</summary>
    public static int Cur_Skin_Index
    {
        get
        {
            var catalogue = DataStorage.Instance.Alive()?.Catalogue;
            if (catalogue is null) return StoredValue.SecureInt("Cur_Skin_Index", 0, min: 0);
            int last = catalogue.SkinLevels.Length - 1;
            // Against the stand-in of a broken catalogue the saved choice is kept for when a good one is back.
            if (catalogue.IsFallback) return Math.Min(StoredValue.SecureInt("Cur_Skin_Index", 0, min: 0), last);
            return StoredValue.SecureInt("Cur_Skin_Index", 0, min: 0, max: last);
        }
        set => PlayerPrefsAES.SetInt("Cur_Skin_Index", value);
    }

    /// <summary>Interstitials shown by the level flow since the remove-ads offer was last made.</summary>
    public static int Show_Inter_Times
    {
        get => StoredValue.SecureInt("Show_Inter_Times", 0, min: 0);
        set => PlayerPrefsAES.SetInt("Show_Inter_Times", value);
    }

    /// <summary>A random unlocked skin is worn in each level.</summary>
    public static bool IsRandomSkin
    {
        get => StoredValue.Int("IsRandomSkin", 0, min: 0, max: 1) == 1;
        set => PlayerPrefs.SetInt("IsRandomSkin", value ? 1 : 0);
    }

    public static DateTime LastLoginTime
    {
        get
        {
            int year = StoredValue.Int("LastLoginTimeYear", 2020, 1, 9999);
            int month = StoredValue.Int("LastLoginTimeMonth", 1, 1, 12);
            int day = StoredValue.Int("LastLoginTimeDay", 1, 1, DateTime.DaysInMonth(year, month));
            int hour = StoredValue.Int("LastLoginTimeHour", 0, 0, 23);
            int minute = StoredValue.Int("LastLoginTimeMin", 0, 0, 59);
            int second = StoredValue.Int("LastLoginTimeSec", 0, 0, 59);
            return new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local);
        }
        set
        {
            PlayerPrefs.SetInt("LastLoginTimeYear", value.Year);
            PlayerPrefs.SetInt("LastLoginTimeMonth", value.Month);
            PlayerPrefs.SetInt("LastLoginTimeDay", value.Day);
            PlayerPrefs.SetInt("LastLoginTimeHour", value.Hour);
            PlayerPrefs.SetInt("LastLoginTimeMin", value.Minute);
            PlayerPrefs.SetInt("LastLoginTimeSec", value.Second);
        }
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        config ??= Resources.Load<TextAsset>(CatalogueResource);
        Load();
        StartCoroutine(SaveEvery(SaveInterval));
    }

    private IEnumerator SaveEvery(float seconds)
    {
        while (true)
        {
            yield return new WaitForSeconds(seconds);
            Save();
        }
    }

    protected override void LateUpdate()
    {
        if (isADRemove && TimeLeft(AD_Time) == 0) isADRemove = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Save();
    }

    public void Load()
    {
        cur_level_index = Cur_Max_Level;
        AD_Time = StoredValue.SecureLong("AD_Time", 0);
        Reward_Time = StoredValue.SecureLong("Reward_Time", 0);
    }

    public void Save()
    {
        try
        {
            PlayerPrefsAES.SetLong("Reward_Time", Reward_Time);
            PlayerPrefsAES.SetLong("AD_Time", AD_Time);
        }
        catch (PlayerPrefsException e)
        {
            // A full store must not stop play; the deadlines are tried again at the next save.
            Debug.LogError(e.Message);
        }
    }

    // ---- skins ----

    /// <summary>The preview picture of a skin (zero-based index), or null when the sheet has none for it.</summary>
    public Sprite? GetPlayerSkinById(int roleIndex) =>
        Resources.Load<SpriteAtlas>("Bodys")?.GetSprite(string.Format(CultureInfo.InvariantCulture, "body_{0}", roleIndex));

    /// <summary>Zero-based indexes of every unlocked skin, in catalogue order.</summary>
    public List<int> UnlockedSkin()
    {
        var result = new List<int>();
        if (DataStorage.Instance is not { } store) return result;
        foreach (var skin in store.SkinInfo)
            if (!skin.isLocked) result.Add(skin.skinNo - 1);
        return result;
    }

    // ---- deadlines ----

    private static long SecondsSinceEpoch() => (long)(Now() - Epoch).TotalSeconds;

    /// <summary>Seconds from the epoch (2020-01-01 00:00 local time) to <paramref name="seconds"/> from now.</summary>
    public static long DeadLine(double seconds) => (long)((Now() - Epoch).TotalSeconds + Math.Max(0, seconds));

    /// <summary>Whole seconds until <paramref name="deadline"/>; 0 once it has passed.</summary>
    public static long TimeLeft(long deadline) => Math.Max(0, deadline - SecondsSinceEpoch());

    /// <summary>"hh:mm:ss"; the hours take as many digits as they need.</summary>
    public static string TimeFormat(long seconds)
    {
        long hours = seconds / 3600;
        long minutes = seconds / 60 - hours * 60;
        long rest = seconds % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}:{2}{3}:{4}{5}",
            seconds < 36000 ? "0" : "", hours, minutes < 10 ? "0" : "", minutes, rest < 10 ? "0" : "", rest);
    }

    /// <summary>Restores the static level number and clock between tests.</summary>
    internal static new void ResetForTests()
    {
        Singleton<ModData>.ResetForTests();
        cur_level_index = 1;
        Now = () => DateTime.Now;
    }
}
