using Clingshot.Client.Json;
using Clingshot.Engine.Core;

namespace Clingshot.Client;

/// <summary>
/// The update check. This build ships no hot-update facility: the launch always initialises the service switched
/// off, and a switched-off service ignores every request and never calls its listener.
/// </summary>
public sealed class UpdateManager
{
    private static UpdateManager? _ins;

    public static UpdateManager Ins => _ins ??= new UpdateManager();

    /// <summary>The package's version code, as the launch gave it.</summary>
    public int VersionCode { get; private set; }

    /// <summary>The version of the patch in place: 0, as this build never fetches one.</summary>
    public int PatchVersionCode => 0;

    public bool Enabled { get; private set; }

    public void Init(int versionCode, bool enable)
    {
        VersionCode = versionCode;
        Enabled = enable;
    }

    public void CheckUpdate(string? url, JObject customData, IUpdateListener listener)
    {
        if (!Enabled) return;
        // Nothing in this build switches it on; should something do so, say plainly that no check happens.
        Debug.LogWarning($"UpdateManager: this build has no update facility; the check against {url ?? "(no address)"} is skipped");
    }

    public void GoToMainUpdate()
    {
        if (Enabled) Debug.LogWarning("UpdateManager: this build has no update facility; no new package to open");
    }

    public void GotoPatchUpdate()
    {
        if (Enabled) Debug.LogWarning("UpdateManager: this build has no update facility; no patch to fetch");
    }

    internal static void ResetForTests() => _ins = null;
}
