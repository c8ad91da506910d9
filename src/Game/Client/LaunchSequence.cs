using Clingshot.Client.Json;
using Clingshot.Engine.Core;

namespace Clingshot.Client;

/// <summary>
/// What the main screen stack runs on the first frame of "Menu": the interface language, the text tables, the
/// client host, the update service (switched off), and the start-up of the service modules, after which the main
/// board is shown. The screen stack owns one and forwards its pause, resume and destroy to it; it is also the
/// update service's listener.
/// </summary>
public sealed class LaunchSequence : IUpdateListener
{
    public const string MenuScene = "Menu";

    /// <summary>The encrypted-settings key of the chosen interface language.</summary>
    public const string LangKey = "lang";

    /// <summary>An update check is not repeated within this many seconds of the last "no update needed".</summary>
    public const long UpdateCheckInterval = 10800;

    /// <summary>A loading overlay shown while the client starts; may be absent.</summary>
    public GameObject? goLoading;

    /// <summary>When the update service last reported that no update is needed (Unix seconds). Kept for the process, never saved.</summary>
    public static long passUpdateTime;

    /// <summary>0: no patch known; 1: a patch is being fetched; 2: the patch is in place and the game must restart.</summary>
    public int hasPatch;

    /// <summary>Shows the main board once the client has started (wired in GameWiring.Install).</summary>
    public Action? ShowMainBoard;

    public void Run()
    {
        Localization.Init(ChooseLanguage());
        LString.Load_VuroText();
        LString.Load_ScriptText();
        LString.Load_UITemplateText();
        var client = Client.Create();
        if (goLoading) goLoading!.SetActive(true);
        UpdateManager.Ins.Init(client.Config.VersionCode, false);
        client.Init(() =>
        {
            ShowMainBoard?.Invoke();
            CheckUpdateIfNeed();
            if (goLoading) goLoading!.SetActive(false);
        });
    }

    /// <summary>
    /// The stored choice, whatever language it names; without one the device's language when the game offers it,
    /// else English.
    /// </summary>
    public static LanguageEnum ChooseLanguage()
    {
        if (ParseLanguage(PlayerPrefsAES.GetString(LangKey, null)) is { } stored) return stored;
        var system = Localization.SystemLang;
        return system is LanguageEnum.zh or LanguageEnum.zht or LanguageEnum.en ? system : LanguageEnum.en;
    }

    /// <summary>
    /// A language name or number, any letter case; null for no choice (absent, not a language, or
    /// <see cref="LanguageEnum.unkonwn"/>). A number that names no language is no choice either: it has no text tables.
    /// </summary>
    public static LanguageEnum? ParseLanguage(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Enum.TryParse<LanguageEnum>(text.Trim(), ignoreCase: true, out var lang)) return null;
        if (!Enum.IsDefined(lang) || lang == LanguageEnum.unkonwn) return null;
        return lang;
    }

    public void CheckUpdateIfNeed()
    {
        if (TimeUtil.Timestamp - passUpdateTime <= UpdateCheckInterval) return;
        var client = Client.Ins.Alive() ?? throw new InvalidOperationException("The update check needs a running client");
        var customData = new JObject
        {
            { "appId", client.Config.KorvoAppID },
            { "pkgType", client.Native.GetPkgType() },
            { "udid", client.Native.GetDeviceID() },
        };
        UpdateManager.Ins.CheckUpdate(client.Config.CheckUpdateURL, customData, this);
    }

    public void RestartIfUpdate()
    {
        if (hasPatch != 2) return;
        Client.Ins.Alive()?.RestartGame();
        hasPatch = 0;
    }

    /// <summary>The menu root's pause and resume: only a resume checks again, once a check has passed before.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused && passUpdateTime != 0 && Client.IsInited) CheckUpdateIfNeed();
    }

    /// <summary>The menu root is gone: its texts go with it.</summary>
    public void OnMenuDestroyed() => LocalizedDict.UnLoad();

    // ---- the update service's listener ----

    public void OnPassUpdate()
    {
        passUpdateTime = TimeUtil.Timestamp;
        if (hasPatch == 1) hasPatch = 2;
        RestartIfUpdate();
    }

    public void OnFindMainUpdate(string info) => UpdateManager.Ins.GoToMainUpdate();

    public void OnFindPatchUpdate(string info, long size)
    {
        Debug.LogFormat("Find patch: {0}, {1}", info, size);
        hasPatch = 1;
        UpdateManager.Ins.GotoPatchUpdate();
    }

    public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch) { }
    public void OnPatchDownloadFail(string error) { }
    public void OnPatchDownloadFinish() { }
    public void OnVerifyStart() { }
    public void OnVerifyFail() { }
    public void OnVerifySuccess() { }

    public void OnError(string error) => Debug.LogError("热更新出错: " + error);

    internal static void ResetForTests() => passUpdateTime = 0;
}
