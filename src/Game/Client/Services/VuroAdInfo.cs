using System.Globalization;
using Clingshot.Client.Json;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;

namespace Clingshot.Client.Services;

/// <summary>
/// One cross-promotion ad: what it promotes, its picture (loaded on demand through the picture cache) and a QR code
/// of its link, made once the picture is there. Rewarded at most once.
/// </summary>
public sealed class VuroAdInfo : IToJson
{
    public int ID;
    public VuroAdType ADType;

    /// <summary>The link the ad promotes.</summary>
    public string ADUrl;

    /// <summary>Where the ad's picture is downloaded from.</summary>
    public string ImageUrl;

    public bool IsRewarded;

    /// <summary>The ad picture; null until loaded.</summary>
    public Texture? ADTexture;

    /// <summary>A QR code of <see cref="ADUrl"/>; null until the picture is loaded (and for a link that is no web address).</summary>
    public Texture? QRCodeTexture;

    /// <summary>"{data folder}/ADImages/{ID}": the start of this ad's cache file names.</summary>
    public readonly string texturePath;

    /// <summary>Reads "id", "type", "url" and "img" strictly (a missing or wrong one throws) and "rewarded" leniently.</summary>
    public VuroAdInfo(JObject data)
    {
        ID = data["id"].AsInt();
        ADType = data["type"].AsEnum<VuroAdType>();
        ADUrl = data["url"].AsString();
        ImageUrl = data["img"].AsString();
        IsRewarded = data["rewarded"].OptBool(false);
        texturePath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}",
            Application.PersistentDataPath, AdPictureCache.FolderName, ID);
    }

    /// <summary>
    /// Claims the reward. A claim the service accepts marks the ad rewarded whatever its "reward" says; a failed one
    /// shows its reason as a tip. <paramref name="onDone"/> hears the service's "reward".
    /// </summary>
    public void GetReward(Action<bool>? onDone)
    {
        var form = VuroAds.Form(("adv_id", ID.ToString(CultureInfo.InvariantCulture)));
        VuroAds.RequestAPI(form, VuroAds.Url(VuroAds.RewardPath), (ok, data, error) =>
        {
            if (!ok)
            {
                VuroAds.Screens.ShowTip.Call(error);
                onDone?.Invoke(false);
                return;
            }
            IsRewarded = true;
            bool reward;
            try { reward = (data ?? new JNone())["reward"].AsBool(); }
            catch (JsonException e)
            {
                Debug.LogError("[VuroAds] " + e.Message);
                VuroAds.Screens.ShowTip.Call(e.Message);
                onDone?.Invoke(false);
                return;
            }
            onDone?.Invoke(reward);
        });
    }

    /// <summary>Loads the picture when it is not there yet; <paramref name="onDone"/> runs once the load has ended, loaded or not.</summary>
    public void LoadADTextureAysnc(Action? onDone)
    {
        if (ADTexture is not null || string.IsNullOrEmpty(ImageUrl))
        {
            onDone?.Invoke();
            return;
        }
        AdPictureCache.LoadAsync(texturePath, ImageUrl, result =>
        {
            SetPic(result);
            onDone?.Invoke();
        });
    }

    /// <summary>Only what the cache already holds: a download cannot be waited for on the game loop, so a missing picture starts loading in the background.</summary>
    public void LoadADTexture()
    {
        if (ADTexture is not null || string.IsNullOrEmpty(ImageUrl)) return;
        if (AdPictureCache.LoadCached(texturePath, ImageUrl) is { } cached) SetPic(cached);
        else LoadADTextureAysnc(null);
    }

    public void SetPic(AdPictureResult result)
    {
        if (result.Error is not null || result.Picture is null)
        {
            Debug.LogError("Download Texture Fail! Error:" + (result.Error ?? "no picture"));
            return;
        }
        ADTexture = result.Picture;
        MergeQRCode();
        if (!result.FromCache && result.Bytes is { } bytes) AdPictureCache.Store(texturePath, ImageUrl, bytes);
    }

    /// <summary>A link that is not a web address gets no QR code: a phone would follow it to whatever it names.</summary>
    public void MergeQRCode()
    {
        if (string.IsNullOrEmpty(ADUrl) || ADTexture is null) return;
        if (!WebAddress.IsWeb(ADUrl))
        {
            Debug.LogWarning($"[VuroAds] The ad {ID} links to \"{ADUrl}\", which is not a web address; no QR code is made for it");
            return;
        }
        QRCodeTexture = QRCodePicture.Make(ADUrl);
    }

    public JObject ToJson() => new()
    {
        { "id", ID },
        { "type", (int)ADType },
        { "url", ADUrl },
        { "img", ImageUrl },
        { "rewarded", IsRewarded },
    };
}
