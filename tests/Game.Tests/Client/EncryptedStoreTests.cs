/*
 * Checks the digest and cipher helpers on their own, then the encrypted preference store built on
 * them. PlayerPrefsAES files a value under the MD5 digest of its name, as the encrypted form of
 * its text, and reading goes the other way with the caller's default as fallback. The helper tests
 * pass their own key or the DES defaults and need no host. The store tests create a ClientHost
 * first, because it supplies the key asset and the data directory.
 */
using System.Security.Cryptography;
using Clingshot.Client;
using Clingshot.Engine.Content;

namespace Clingshot.Game.Tests.Client;

/// <summary>
/// Shares the collection with the other client tests so that they run in turn; PlayerPrefs is
/// static and would otherwise be shared between running hosts.
/// </summary>
[Collection("Client")]
public sealed class EncryptedStoreTests
{
    /// <summary>
    /// Sixteen ASCII characters make sixteen UTF-8 bytes, a valid AES key length; the vector below
    /// has to fill exactly one 16-byte block.
    /// </summary>
    private const string Key16 = "0123456789abcdef";
    private const string IV16 = "fedcba9876543210";

    // Digests as printed by coreutils md5sum for the same bytes.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("lang", "7572559ca86e781ba8fe8073a0b725c6")]
    [InlineData("中", "aed1dfbc31703955e64806b799b67645")]
    public void MD5_is_the_lowercase_hex_digest_of_the_utf8_bytes(string text, string digest) =>
        Assert.Equal(digest, MD5Util.GetMD5(text));

    /// <summary>
    /// The third row fills one block exactly, where zero padding adds nothing; the last has
    /// characters of several bytes each, so byte and character counts differ.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7")]
    [InlineData("exactly16bytes!!")]
    [InlineData("中文与emoji 😀 的值")]
    public void AES_round_trips_text_through_zero_padded_CBC(string text)
    {
        var cipher = AESUtil.Encrypt(text, Key16, IV16);
        var bytes = Convert.FromBase64String(cipher);
        Assert.Equal(0, bytes.Length % 16);
        Assert.Equal(text, AESUtil.Decrypt(cipher, Key16, IV16));
    }

    [Fact]
    public void AES_matches_the_platform_cipher_with_zero_padding()
    {
        using var aes = Aes.Create();
        aes.Key = "0123456789abcdef"u8.ToArray();
        // An independent reference: the four bytes of "True" are padded with twelve zeros to one
        // block. Equal output pins the mode, the padding and the UTF-8 reading of key and vector,
        // which a round trip alone would not.
        var expected = aes.EncryptCbc("True"u8, "fedcba9876543210"u8, PaddingMode.Zeros);
        Assert.Equal(Convert.ToBase64String(expected), AESUtil.Encrypt("True", Key16, IV16));
    }

    [Fact]
    public void AES_decryption_drops_trailing_zero_bytes_even_of_the_value()
    {
        // Zero padding can't be told from zeros in the text. These four bytes gain twelve more
        // zeros, and decryption strips all fourteen, so text ending in NUL does not come back
        // whole.
        var cipher = AESUtil.Encrypt("ab\0\0", Key16, IV16);
        Assert.Equal("ab", AESUtil.Decrypt(cipher, Key16, IV16));
    }

    [Fact]
    public void Bad_cipher_text_raises_the_platform_error()
    {
        // Text that isn't Base64 fails before the cipher is reached, hence FormatException; five
        // decoded bytes are no whole block, so there the cipher itself objects.
        Assert.Throws<FormatException>(() => AESUtil.Decrypt("not*base64", Key16, IV16));
        Assert.ThrowsAny<CryptographicException>(() => AESUtil.Decrypt(Convert.ToBase64String(new byte[5]), Key16, IV16));
        Assert.Throws<FormatException>(() => DESUtil.DefaultDecrypt("%%%"));
    }

    [Fact]
    public void DES_round_trips_with_the_build_key_and_refuses_keys_of_the_wrong_length()
    {
        var cipher = DESUtil.DefaultEncrypt("{\"Version\":\"1\"}");
        Assert.Equal("{\"Version\":\"1\"}", DESUtil.DefaultDecrypt(cipher));
        Assert.Equal(8, DESUtil.DefaultKey.Length);
        Assert.Equal(8, DESUtil.DefaultIV.Length);
        Assert.ThrowsAny<CryptographicException>(() => DESUtil.Decrypt(cipher, "short", "12345678"));
        // This key has the required eight characters, so the refusal comes from decrypting with a
        // key other than the one used to encrypt.
        Assert.ThrowsAny<CryptographicException>(() => DESUtil.Decrypt(cipher, "abcdefgh", DESUtil.DefaultIV));
    }

    [Fact]
    public void Stored_key_is_the_digest_and_the_value_is_not_readable_in_the_raw_store()
    {
        using var host = ClientHost.Shipped();

        Assert.Equal(0, PlayerPrefsAES.GetInt("Cur_Skin_Index", 0));
        PlayerPrefsAES.SetInt("Cur_Skin_Index", 7);
        PlayerPrefsAES.SetString("UDID", "device-secret-4711");
        // Writes the store to disk; the raw file read further down needs the values to be there.
        PlayerPrefs.Save();

        Assert.Equal(7, PlayerPrefsAES.GetInt("Cur_Skin_Index", 0));
        Assert.Equal("device-secret-4711", PlayerPrefsAES.GetString("UDID", null));
        Assert.False(PlayerPrefs.HasKey("Cur_Skin_Index"));
        var digest = MD5Util.GetMD5("Cur_Skin_Index");
        Assert.True(PlayerPrefs.HasKey(digest));
        Assert.Equal("7", AESUtil.DefaultDecrypt(PlayerPrefs.GetString(digest)));
        var raw = File.ReadAllText(Path.Combine(host.DataDir, PrefsStore.FileName));
        Assert.DoesNotContain("Cur_Skin_Index", raw);
        Assert.DoesNotContain("UDID", raw);
        Assert.DoesNotContain("device-secret-4711", raw);
    }

    /// <summary>
    /// In the first two rows the default is the opposite of the expected result, so the stored text
    /// must have been parsed, whatever its case. The last two don't parse and give the default.
    /// </summary>
    [Theory]
    [InlineData("True", false, true)]
    [InlineData("false", true, false)]
    [InlineData("yes", true, true)]
    [InlineData("", true, true)]
    public void Bools_parse_their_text_and_fall_back_to_the_default(string stored, bool def, bool expected)
    {
        using var host = ClientHost.Shipped();
        PlayerPrefsAES.SetString("flag", stored);
        Assert.Equal(expected, PlayerPrefsAES.GetBool("flag", def));
    }

    [Fact]
    public void Typed_values_round_trip_and_missing_or_unparsable_ones_give_the_default()
    {
        using var host = ClientHost.Shipped();
        // Too large for an int, so a store that narrowed the number would fail here. The fractions
        // below are exact in binary and can be compared without a tolerance.
        PlayerPrefsAES.SetLong("AD_Time", 1_766_000_000_123L);
        PlayerPrefsAES.SetBool("agree", true);
        PlayerPrefsAES.SetDouble("d", 0.25);
        PlayerPrefsAES.SetFloat("f", 1.5f);
        PlayerPrefsAES.SetString("word", "seven");

        Assert.Equal(1_766_000_000_123L, PlayerPrefsAES.GetLong("AD_Time", 0));
        Assert.True(PlayerPrefsAES.GetBool("agree", false));
        Assert.Equal(0.25, PlayerPrefsAES.GetDouble("d", 0));
        Assert.Equal(1.5f, PlayerPrefsAES.GetFloat("f", 0));
        Assert.Equal(3, PlayerPrefsAES.GetInt("word", 3));
        Assert.Equal(9, PlayerPrefsAES.GetInt("never-set", 9));
        Assert.Equal("dflt", PlayerPrefsAES.GetString("never-set", "dflt"));
        Assert.Equal("True", AESUtil.DefaultDecrypt(PlayerPrefs.GetString(MD5Util.GetMD5("agree"))));
    }

    [Fact]
    public void A_refused_write_raises_the_store_error()
    {
        using var host = ClientHost.Shipped();
        // Already MaxBytes characters long before encryption, and Base64 turns every three bytes
        // into four characters, so the stored form exceeds the limit.
        var huge = new string('x', PrefsStore.MaxBytes);
        var e = Assert.Throws<PlayerPrefsException>(() => PlayerPrefsAES.SetString("big", huge));
        Assert.Equal("Could not store preference value", e.Message);
    }

    [Fact]
    public void Files_round_trip_through_the_store_cipher()
    {
        using var host = ClientHost.Shipped();
        var file = Path.Combine(host.DataDir, "secret.bin");
        AESFileUtil.WriteAllText(file, "文件内容");
        Assert.NotEqual("文件内容"u8.ToArray(), File.ReadAllBytes(file));
        Assert.Equal("文件内容", AESFileUtil.ReadAllText(file));
    }

    [Fact]
    public void The_key_asset_holds_a_valid_AES_key_and_vector()
    {
        using var host = ClientHost.Shipped();
        var key = AESKey.Load();
        // Counts UTF-8 bytes, not characters, because AES accepts keys of 16, 24 or 32 bytes and a
        // vector of one 16-byte block.
        Assert.Contains(System.Text.Encoding.UTF8.GetByteCount(key.Key), new[] { 16, 24, 32 });
        Assert.Equal(16, System.Text.Encoding.UTF8.GetByteCount(key.IV));
    }

    [Fact]
    public void Without_the_key_asset_the_store_cannot_work()
    {
        // A host without the key asset: the write must throw rather than store the value
        // unencrypted.
        using var host = ClientHost.Empty();
        Assert.Throws<InvalidOperationException>(() => PlayerPrefsAES.SetString("lang", "en"));
    }
}
