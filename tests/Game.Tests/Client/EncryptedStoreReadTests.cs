using Clingshot.Client;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;

namespace Clingshot.Game.Tests.Client;

/// <summary>Encrypted values that were damaged on the device read as the caller's default instead of throwing.</summary>
[Collection("Client")]
public sealed class EncryptedStoreReadTests
{
    public static TheoryData<string> Damaged => new()
    {
        "not*base64",                                   // not Base64 at all
        Convert.ToBase64String(new byte[5]),            // Base64, but not a whole cipher block
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_value_that_cannot_be_decrypted_reads_as_the_default_with_one_log_line(string stored)
    {
        using var host = ClientHost.Shipped();
        PlayerPrefs.SetString(MD5Util.GetMD5("Reward_Time"), stored);
        using var log = Debug.Capture();

        Assert.Equal("dflt", PlayerPrefsAES.GetString("Reward_Time", "dflt"));
        Assert.Equal(17L, PlayerPrefsAES.GetLong("Reward_Time", 17L));
        Assert.Equal(3, PlayerPrefsAES.GetInt("Reward_Time", 3));
        Assert.True(PlayerPrefsAES.GetBool("Reward_Time", true));

        var line = Assert.Single(log.Errors.Concat(log.Warnings));
        Assert.Contains("Reward_Time", line);
        Assert.DoesNotContain(stored, line);

        // A good value written over it reads normally again, and a new bad one is reported again.
        PlayerPrefsAES.SetLong("Reward_Time", 1_766_000_000L);
        Assert.Equal(1_766_000_000L, PlayerPrefsAES.GetLong("Reward_Time", 0));
        PlayerPrefs.SetString(MD5Util.GetMD5("Reward_Time"), "%%%");
        Assert.Equal(5, PlayerPrefsAES.GetInt("Reward_Time", 5));
        Assert.Equal(2, log.Errors.Concat(log.Warnings).Count());
    }

    [Fact]
    public void A_damaged_value_is_reported_again_in_the_next_run()
    {
        using (ClientHost.Shipped())
        {
            PlayerPrefs.SetString(MD5Util.GetMD5("lang"), "not*base64");
            using var log = Debug.Capture();
            Assert.Null(PlayerPrefsAES.GetString("lang", null));
            Assert.Single(log.Errors.Concat(log.Warnings));
        }
        using var second = ClientHost.Shipped();
        PlayerPrefs.SetString(MD5Util.GetMD5("lang"), "not*base64");
        using var log2 = Debug.Capture();
        Assert.Equal("en", PlayerPrefsAES.GetString("lang", "en"));
        Assert.Single(log2.Errors.Concat(log2.Warnings));
    }
}
