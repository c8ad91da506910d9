/*
 * Tests ClientConfig, which reads settings from a native, a server and a third layer of JSON, the
 * later ones winning, and falls back to built-in defaults. The layer tests feed objects directly
 * into a bare instance. The loading tests call Load inside a ClientHost that supplies the
 * encrypted resource, either the shipped one or one written by the test. PlatformCenter is static,
 * so its value is saved when a test object is made and put back in Dispose.
 */
using Clingshot.Client;
using Clingshot.Client.Json;
using Clingshot.Engine.Core;

namespace Clingshot.Game.Tests.Client;

[Collection("Client")]
public sealed class ClientConfigTests : IDisposable
{
    /// <summary>
    /// Read while the test object is being constructed, so it holds the value from before the test
    /// method replaces it.
    /// </summary>
    private readonly IPlatformCenter? _savedCenter = ClientConfig.PlatformCenter;

    public void Dispose() => ClientConfig.PlatformCenter = _savedCenter;

    private sealed class FakeCenter : IPlatformCenter
    {
        public event Action<JObject>? OnConfigInited;
        public string? CheckUpdateURL { get; set; } = "https://center.test/api/update/check";
        public string? FeedBackURL { get; set; } = "https://center.test/feedback?uid=";
        /// <summary>
        /// Plays the arrival of a server configuration. Without a subscriber nothing happens, so
        /// Set has to come first.
        /// </summary>
        public void Raise(JObject config) => OnConfigInited?.Invoke(config);
    }

    private static JObject Obj(string json) => JObject.Parse(json)!;

    [Fact]
    public void Null_in_a_higher_layer_does_not_hide_the_value_below()
    {
        var config = new ClientConfig();
        config.UpdateServerConfig(Obj("""{"inter_cd_time": 30}"""));
        Assert.Equal(30f, config.inter_cd_time);

        // The null is stored in the highest layer, but a lookup passes over it and goes on to the
        // server's 30, both for the typed property and for the indexer.
        config.UpdateThirdConfig(Obj("""{"inter_cd_time": null}"""));

        Assert.Equal(30f, config.inter_cd_time);
        Assert.Equal(30, config["inter_cd_time"].AsInt());
    }

    [Fact]
    public void Later_layers_win_and_a_key_in_no_layer_reads_from_the_native_layer_as_none()
    {
        var config = new ClientConfig();
        config.UpdateNativeConfig(Obj("""{"skin_get_coin": 500, "TypeName": "native"}"""));
        config.UpdateServerConfig(Obj("""{"skin_get_coin": 600}"""));
        config.UpdateThirdConfig(Obj("""{"skin_get_coin": 700}"""));

        Assert.Equal(700, config.skin_get_coin);
        Assert.Equal("native", config.TypeName);
        // A key found nowhere gives a value marked as none and not a null reference, and it still
        // carries the key's name, so callers can go on to convert it.
        Assert.True(config["nothing"].IsNone);
        Assert.Equal("nothing", config["nothing"].Name);
    }

    /// <summary>
    /// A numeric string converts and 12.9 loses its fraction, while text that is no number leaves
    /// the default of 1000. For a flag the string "true" counts, but the number 1 does not.
    /// </summary>
    [Theory]
    [InlineData("""{"skin_get_coin": "800"}""", 800, false)]
    [InlineData("""{"UseVuro": 1}""", 1000, false)]
    [InlineData("""{"UseVuro": "true"}""", 1000, true)]
    [InlineData("""{"skin_get_coin": "lots"}""", 1000, false)]
    [InlineData("""{"skin_get_coin": 12.9}""", 12, false)]
    public void Values_read_leniently_by_the_field_type(string third, int coins, bool useVuro)
    {
        var config = new ClientConfig();
        config.UpdateThirdConfig(Obj(third));
        Assert.Equal(coins, config.skin_get_coin);
        Assert.Equal(useVuro, config.UseVuro);
    }

    [Fact]
    public void AdHideTime_follows_the_highest_valid_value_and_is_absent_when_that_is_no_array()
    {
        var config = new ClientConfig();
        config.UpdateServerConfig(Obj("""{"AdHideTime": [[8, 12]]}"""));
        Assert.Equal("[[8,12]]", config.AdHideTime!.ToString());

        // An empty object is a real value, unlike null, so it wins over the server's array. As it
        // is no array the property gives null and does not fall back to the layer below.
        config.UpdateThirdConfig(Obj("""{"AdHideTime": {}}"""));

        Assert.Null(config.AdHideTime);
    }

    [Fact]
    public void Defaults_and_the_fixed_value_stay_whatever_the_layers_hold()
    {
        var config = new ClientConfig();
        config.UpdateThirdConfig(Obj("""{"removeAdTimes": 9, "Version": "9.9", "TVMode": true}"""));

        // These three keys are in the third layer and yet have no effect: the count stays at 2,
        // and Version and TVMode are not read from the layers. The checks after them cover
        // settings that no layer mentions.
        Assert.Equal(2, config.removeAdTimes);
        Assert.Equal("", config.Version);
        Assert.False(config.TVMode);
        Assert.True(config.SupportFeedback);
        Assert.Equal("test", config.TypeName);
        Assert.Equal(4, config.showInterTimes);
        Assert.Equal(0.3f, config.ShiyongP);
        Assert.Null(config.CheckUpdateURL);
    }

    [Fact]
    public void Layers_merge_updates_and_every_update_raises_OnChange()
    {
        var config = new ClientConfig();
        int changes = 0;
        config.OnChange += () => changes++;

        config.UpdateNativeConfig(Obj("""{"IAPPrice": {"a": "1"}}"""));
        config.UpdateNativeConfig(Obj("""{"IAPPrice": {"b": "2"}}"""));
        config.UpdateServerConfig(null);

        // The merge goes into nested objects: the second update adds b beside a instead of
        // replacing IAPPrice.
        Assert.Equal("""{"IAPPrice":{"a":"1","b":"2"}}""", config.NativeConfig.ToString());
        // The null update changes no layer but raises the event as well, so listeners must cope
        // with a call that brings nothing new.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Set_reads_the_build_identity_and_subscribes_the_server_layer_to_the_platform_center()
    {
        var center = new FakeCenter();
        // Must be in place before Set, which subscribes to the center and takes over its two
        // addresses.
        ClientConfig.PlatformCenter = center;
        var config = new ClientConfig();

        // The values come in mixed forms on purpose: "21" becomes a number and "True" a flag,
        // while 1 is not accepted as a flag and leaves ShowFPS false.
        config.Set(Obj("""{"Version":"2.1","VersionCode":"21","TVMode":true,"Log":"True","ShowFPS":1,"KorvoAppID":"app"}"""));
        center.Raise(Obj("""{"showInterTimes": 6}"""));

        Assert.Equal(("2.1", 21, true, true, false, "app"),
            (config.Version, config.VersionCode, config.TVMode, config.Log, config.ShowFPS, config.KorvoAppID));
        Assert.Equal(6, config.showInterTimes);
        Assert.Equal(center.CheckUpdateURL, config.CheckUpdateURL);
        Assert.Equal(center.FeedBackURL, config.FeedbackURL);
        // The output has the flags in their converted form and leaves out Version and VersionCode.
        Assert.Equal("""{"TVMode":true,"Log":true,"ShowFPS":false,"KorvoAppID":"app"}""", config.ToJson().ToString());
    }

    [Fact]
    public void The_shipped_resource_decrypts_to_the_plain_configuration_of_the_build()
    {
        using var host = ClientHost.Shipped();
        using var log = Debug.Capture();

        var config = ClientConfig.Load();

        Assert.Empty(log.Errors);
        // The expected values come from the plain settings in the source tree, so after editing
        // those the encrypted resource must be made again or this test fails.
        var plain = JObject.Parse(File.ReadAllText(SettingsFile("ClientConfig.json")))!;
        Assert.Equal(plain["Version"].AsString(), config.Version);
        Assert.Equal(plain["VersionCode"].AsInt(), config.VersionCode);
        Assert.Equal(plain["KorvoAppID"].AsString(), config.KorvoAppID);
        var resource = File.ReadAllText(ClientHost.ShippedFile("ClientConfig.txt"));
        // A key name readable in the resource would mean that it was shipped unencrypted.
        Assert.DoesNotContain("KorvoAppID", resource);
    }

    /// <summary>
    /// The cases are no resource at all, text that is not base64, and well-formed base64 that does
    /// not decrypt. The last two are reported alike.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("not base64 at all!", "does not decrypt")]
    [InlineData("AAAAAAAAAAA=", "does not decrypt")]
    public void A_missing_or_undecryptable_resource_is_logged_and_the_defaults_stay(string? resource, string problem)
    {
        using var host = ClientHost.Empty();
        // For the null case nothing is written, so Load finds no resource.
        if (resource is not null) host.Write("ClientConfig.txt", resource);
        using var log = Debug.Capture();

        var config = ClientConfig.Load();

        Assert.Contains(log.Errors, m => m.Contains("\"ClientConfig\"") && m.Contains(problem));
        // Load still returns a usable object after a failure, holding the defaults; the problem
        // shows only in the error log.
        Assert.Equal(("", 0, "test"), (config.Version, config.VersionCode, config.TypeName));
    }

    [Fact]
    public void A_resource_made_with_the_build_key_loads()
    {
        using var host = ClientHost.Empty();
        // Ties the two directions together: Load must decrypt with the same key that
        // DefaultEncrypt uses, or the defaults would come back instead.
        host.Write("ClientConfig.txt", DESUtil.DefaultEncrypt("""{"Version":"3.0","VersionCode":30}"""));

        var config = ClientConfig.Load();

        Assert.Equal(("3.0", 30), (config.Version, config.VersionCode));
    }

    // The plain form of the resource lives with the build settings in the sources, found from this file's own path.
    private static string SettingsFile(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Game", "Settings", name));
}
