using System.Numerics;
using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Wiring;

namespace Clingshot.Game;

/// <summary>
/// The player's settings (volumes, control set, worn skin, coin-gift counter), written through to the saved
/// settings at once, and the catalogues the screens list: skins with their ownership, levels with their locks,
/// coin-gift cool-downs and languages. One per process, found or made by <see cref="Instance"/>.
/// </summary>
public sealed class DataStorage : Component
{
    public const string GoldEffectPath = "GameEffect/GoldEffect";

    private static DataStorage? _instance;
    private static bool _destroyed;

    public int totalLevelNums = 400;
    public int totalConNums = 2;
    public int SkinsCount = 21;
    public bool adtoSupply;

    /// <summary>The last ordinary (not bonus) level loaded.</summary>
    [NonSerialized] public int cul_level = 1;

    [NonSerialized] public List<LanInfo> lanInfo =
    [
        new("简体中文", LanguageEnum.zh),
        new("繁體中文", LanguageEnum.zht),
        new("English", LanguageEnum.en),
        // Listed twice: the language wheel turns through the rows as a loop.
        new("简体中文", LanguageEnum.zh),
        new("繁體中文", LanguageEnum.zht),
        new("English", LanguageEnum.en),
    ];

    [NonSerialized] private Catalogue? _catalogue;
    [NonSerialized] private List<SkinInfo>? _skinInfo;
    [NonSerialized] private List<LevelInfo>? _levelInfo;
    [NonSerialized] private ConInfo? _curConInfo;
    [NonSerialized] private GameObject? _goldEffectPre;

    /// <summary>Where the tuning values come from: alone, the defaults; wired to the client's configuration.</summary>
    public static readonly Wire<Func<ClientConfig>> ConfigSource = new(DefaultConfig);

    private static readonly ClientConfig Defaults = new();
    internal static ClientConfig DefaultConfig() => Defaults;

    /// <summary>The store; null for the rest of the process once it has been destroyed.</summary>
    public static DataStorage? Instance
    {
        get
        {
            if (_instance is not null || _destroyed) return _instance;
            _instance = FindObjectOfType<DataStorage>();
            if (_instance is null)
            {
                Debug.Log("null datastorage");
                var go = new GameObject("DataStorage");
                _instance = go.AddComponent<DataStorage>();
                DontDestroyOnLoad(go);
            }
            return _instance;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance is not null && !ReferenceEquals(_instance, this)) return;
        _destroyed = true;
        _instance = null;
    }

    // ---- settings ----

    /// <summary>The worn skin as a number from 1 (the screens' view of <see cref="ModData.Cur_Skin_Index"/>).</summary>
    public int CurSkin
    {
        get
        {
            int count = SkinInfo.Count;
            // Against the stand-in of a broken catalogue the saved choice is kept for when a good one is back.
            if (Catalogue.IsFallback) return Math.Min(StoredValue.Int("CurSkin", 1, min: 1), count);
            return StoredValue.Int("CurSkin", 1, min: 1, max: count);
        }
        set => PlayerPrefs.SetInt("CurSkin", value);
    }

    public int ConSet
    {
        get => StoredValue.Int("ConSet", 0, min: 0, max: totalConNums - 1);
        set => PlayerPrefs.SetInt("ConSet", value);
    }

    public float MusicVolume
    {
        get => StoredValue.Float("MusicVolume", 1f, 0f, 1f);
        set => PlayerPrefs.SetFloat("MusicVolume", value);
    }

    public float EffectVolume
    {
        get => StoredValue.Float("EffectVolume", 1f, 0f, 1f);
        set => PlayerPrefs.SetFloat("EffectVolume", value);
    }

    /// <summary>Free coin gifts taken since the last daily reset.</summary>
    public int CoinGiftIndex
    {
        get => StoredValue.Int("CoinGiftIndex", 0, min: 0);
        set => PlayerPrefs.SetInt("CoinGiftIndex", value);
    }

    public ConInfo CurConInfo
    {
        get => _curConInfo ??= new ConInfo((ConEnum)ConSet);
        set
        {
            _curConInfo = value;
            ConSet = (int)value.conEnum;
        }
    }

    public int ConstSuptoAd
    {
        get => ConfigSource.Call().constSuptoAd;
        set { }
    }

    public float SupADProb
    {
        get => ConfigSource.Call().supADProb;
        set { }
    }

    public GameObject? GoldEffectPre => _goldEffectPre = _goldEffectPre.Alive() ?? Resources.Load<GameObject>(GoldEffectPath);

    // ---- catalogues ----

    /// <summary>The catalogue, read once from the progress store's resource.</summary>
    public Catalogue Catalogue
    {
        get
        {
            if (_catalogue is not null) return _catalogue;
            var asset = ModData.Ins.Alive()?.config ?? Resources.Load<TextAsset>(ModData.CatalogueResource);
            _catalogue = Catalogue.Read(asset?.Text, asset?.Name ?? ModData.CatalogueResource);
            return _catalogue;
        }
    }

    /// <summary>The cool-down after gift <paramref name="index"/> (from 0); past the table, the last one again.</summary>
    public int TimeAdd(int index)
    {
        var table = Catalogue.GiftSeconds;
        return table[Math.Clamp(index, 0, table.Length - 1)];
    }

    public List<SkinInfo> SkinInfo
    {
        get
        {
            if (_skinInfo is not null) return _skinInfo;
            var levels = Catalogue.SkinLevels;
            SkinsCount = levels.Length;
            int mask1 = PlayerPrefs.GetInt("SkinData1", 0), mask2 = PlayerPrefs.GetInt("SkinData2", 0);
            var list = new List<SkinInfo>(levels.Length);
            for (int no = 1; no <= levels.Length; no++)
            {
                bool owned = no <= 32 ? (mask1 & (1 << (no - 1))) != 0 : (mask2 & (1 << (no - 33))) != 0;
                list.Add(new SkinInfo { skinNo = no, isLocked = !owned, skinLevel = levels[no - 1], name = $"Role_{no}", isnew = false });
            }
            _skinInfo = list;
            // The first skin is everyone's.
            GainSkin(1);
            return _skinInfo;
        }
    }

    /// <summary>Gives the player skin number <paramref name="i"/>; true when it was already owned.</summary>
    public bool GainSkin(int i)
    {
        var skins = SkinInfo;
        if (i < 1 || i > skins.Count)
        {
            Debug.LogError($"GainSkin: the catalogue has no skin {i} (skins 1 to {skins.Count})");
            return false;
        }
        string key = i <= 32 ? "SkinData1" : "SkinData2";
        int bit = 1 << (i <= 32 ? i - 1 : i - 33);
        int mask = PlayerPrefs.GetInt(key, 0);
        bool owned = (mask & bit) != 0;
        var skin = skins[i - 1];
        if (!owned)
        {
            PlayerPrefs.SetInt(key, mask | bit);
            skin.isLocked = false;
            EventManager.SkinValueChange.Trigger();
        }
        skin.isnew = !owned;
        return owned;
    }

    public int GainSkinCounts() => SkinInfo.Count(s => !s.isLocked);

    /// <summary>Owned skins by the masks, including any of a catalogue that was larger when they were gained.</summary>
    public int GetOwnedSkins() =>
        BitOperations.PopCount((uint)PlayerPrefs.GetInt("SkinData1", 0)) + BitOperations.PopCount((uint)PlayerPrefs.GetInt("SkinData2", 0));

    /// <summary>A locked skin chosen uniformly; the first skin when every skin is owned.</summary>
    public SkinInfo GetRandom()
    {
        var locked = SkinInfo.Where(s => s.isLocked).ToList();
        return locked.Count == 0 ? SkinInfo[0] : locked[GameRandom.Range(0, locked.Count)];
    }

    /// <summary>The number of the skin at <paramref name="inno"/> (wrapping) among those of <paramref name="level"/>; 1 when none.</summary>
    public int GetSkinNobyLevelNo(int level, int inno)
    {
        var same = SkinInfo.Where(s => s.skinLevel == level).ToList();
        if (same.Count == 0) return 1;
        int at = inno % same.Count;
        return same[at < 0 ? at + same.Count : at].skinNo;
    }

    public string GetSkinNameByNo(int no)
    {
        var skins = SkinInfo;
        return LocalizedUtil.T(no >= 1 && no <= skins.Count ? skins[no - 1].name : $"Role_{no}");
    }

    /// <summary>
    /// The level list. Levels up to the highest reached (at most the last level) are unlocked; once unlocked a level
    /// stays so.
    /// </summary>
    public List<LevelInfo> LevelInfo
    {
        get
        {
            int m = Math.Min(ModData.Cur_Max_Level, totalLevelNums);
            if (_levelInfo is null)
            {
                _levelInfo = new List<LevelInfo>(totalLevelNums);
                for (int level = 1; level <= totalLevelNums; level++)
                    _levelInfo.Add(new LevelInfo { levelNo = level, isLocked = level > m });
                return _levelInfo;
            }
            for (int level = m; level >= 1; level--)
            {
                var info = _levelInfo[level - 1];
                if (!info.isLocked) break;
                info.isLocked = false;
            }
            return _levelInfo;
        }
    }

    /// <summary>Forgets the store of a finished test's scene, destroyed or not.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _destroyed = false;
    }
}
