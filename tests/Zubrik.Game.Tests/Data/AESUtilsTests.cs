/*
 * Checks the AES text codec: round trips through Base64, how keys and vectors are derived from
 * strings, the reason given for damaged text, and agreement with the openssl command line tool in
 * both directions. The key and vector settings are static. xUnit builds a new instance for each
 * case, so the constructor applies the shared test settings again before every one, also after a
 * case that configured a vector of its own.
 */
using System.Diagnostics;
using System.Text;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Tests;

namespace Zubrik.Data.Tests;

public class AESUtilsTests
{
    public AESUtilsTests() => TestWorld.Configure();

    /// <summary>
    /// The cases cover no text at all, JSON with quotes, characters of several UTF-8 bytes, and a
    /// text of exactly 16 bytes, which needs a whole extra block of padding.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[[\"1000\",\"1\",\"1\"]]")]
    [InlineData("Ünïcødé — 歌 🎵")]
    [InlineData("exactly sixteen!")]
    public void Round_trips_with_the_default_vector(string plain)
    {
        var cipher = AESUtils.AESEncrypt(plain, TestWorld.Key);
        Assert.Equal(plain, AESUtils.AESDecrypt(cipher, TestWorld.Key));
    }

    [Fact]
    public void Empty_text_is_one_padding_block()
    {
        var cipher = AESUtils.AESEncrypt("", TestWorld.Key);
        // Base64 writes 4 characters for each started group of 3 bytes, so the 16 bytes of one
        // block take 6 groups, or 24 characters.
        Assert.Equal(24, cipher.Length);
        Assert.Equal(16, Convert.FromBase64String(cipher).Length);
    }

    [Fact]
    public void Short_keys_are_padded_with_spaces_and_long_keys_cut()
    {
        var shortKey = AESUtils.AESEncrypt("x", "abc", "v");
        // Decrypting with the padding written out proves the rule: 3 letters and 29 spaces make
        // the 32-byte key, 1 letter and 15 spaces the 16-byte vector.
        Assert.Equal("x", AESUtils.AESDecrypt(shortKey, "abc" + new string(' ', 29), "v" + new string(' ', 15)));

        var longKey = AESUtils.AESEncrypt("x", TestWorld.Key + "tail", "0123456789abcdefXYZ");
        // The vector given above has 19 characters; its "XYZ" lies past the 16th byte and must not
        // affect the result, just like the key's "tail".
        Assert.Equal("x", AESUtils.AESDecrypt(longKey, TestWorld.Key, "0123456789abcdef"));
    }

    [Fact]
    public void Keys_are_cut_at_thirty_two_bytes_not_characters()
    {
        // 31 ASCII characters and an 'é' (two bytes): the key is the 31 letters and the first byte of 'é'.
        var key = new string('k', 31) + "é";
        var derived = AESUtils.DeriveKey(key);
        Assert.Equal(32, derived.Length);
        // UTF-8 writes 'é' as C3 A9. The whole string is 33 bytes, so the cut leaves C3 as the
        // last byte and drops A9.
        Assert.Equal(0xC3, derived[31]);
    }

    [Theory]
    // Valid ASCII: the constant is the vector.
    [InlineData("5ae4a10b2e25fd589df7c84b72925387", "5ae4a10b2e25fd589df7c84b72925387")]
    // A leading byte that is not UTF-8 becomes U+FFFD (EF BF BD), pushing the last two letters out.
    [InlineData("ff4142434445464748494a4b4c4d4e4f", "ef6262a70eeb18c9f27e81b76982a069")]
    public void TheDefaultVectorIsTheConstantDecodedAndReEncoded(string constantHex, string ivHex)
    {
        GameConfig.Configure(new GameSettings { DataFiles = new DataFileSettings { Key = TestWorld.Key, DefaultVector = constantHex } });
        // The byte field keeps the setting as given, while the string field holds it decoded as
        // UTF-8. The vector comes from the string, so in the second case the 16 bytes grow to 18
        // and are cut back to 16.
        Assert.Equal(Convert.FromHexString(constantHex), AESUtils.aesKetByte);
        Assert.Equal(Convert.FromHexString(ivHex), AESUtils.DeriveVector(AESUtils.aesKeyStr));
    }

    /// <summary>
    /// Three ways to be unusable: not set, 30 hex digits (15 bytes instead of 16), and the right
    /// length with letters that are not hex digits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("9f3c5a7e1b2d4f6081a3c5e7092b4d")]
    [InlineData("zz3c5a7e1b2d4f6081a3c5e7092b4d6f")]
    public void An_unusable_vector_setting_is_reported_without_its_value(string hex)
    {
        GameConfig.Configure(new GameSettings { DataFiles = new DataFileSettings { Key = TestWorld.Key, DefaultVector = hex } });
        // Configuring accepts the bad value; the error comes when encryption without an explicit
        // vector needs the default one.
        var e = Assert.Throws<InvalidOperationException>(() => AESUtils.AESEncrypt("x", TestWorld.Key));
        Assert.Contains("DataFiles:DefaultVector", e.Message);
        // Every string contains the empty string, so this check would fail for the unset case.
        if (hex.Length > 0) Assert.DoesNotContain(hex, e.Message);
    }

    public static TheoryData<string, string> Damaged()
    {
        // xUnit collects member data before it constructs the test class, so the constructor
        // cannot be relied on to have set the key and vector.
        TestWorld.Configure();
        var good = AESUtils.AESEncrypt("0123456789abcdef", TestWorld.Key);
        var bytes = Convert.FromBase64String(good);
        // In CBC mode a changed cipher byte changes the same position in the next block's plain
        // text. The 16 characters fill the first block, so the second is all padding of value 16
        // (0x10); the flip makes its last byte 0xEF, which is no valid padding length.
        bytes[15] ^= 0xFF; // the last byte of the first block flips the padding byte of the second
        return new TheoryData<string, string>
        {
            { good[..^1], "Base64" },
            { "not base64 at all!", "Base64" },
            { Convert.ToBase64String(bytes), "padding" },
            { Convert.ToBase64String(new byte[20]), "16-byte blocks" },
            { "", "16-byte blocks" },
            { AESUtils.AESEncrypt("0123456789abcdef", "Another32CharacterKeyForTests000"), "wrong key" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_text_fails_with_a_reason_and_no_text(string cipher, string reason)
    {
        var e = Assert.Throws<DataFileException>(() => AESUtils.AESDecrypt(cipher, TestWorld.Key));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Get_random_key_replaces_the_constant_but_not_the_derived_vector()
    {
        var vector = AESUtils.aesKeyStr;
        var bytes = AESUtils.GetRandomKey(24);
        Assert.Equal(24, bytes.Length);
        Assert.All(bytes, b => Assert.True(char.IsAsciiLetterOrDigit((char)b)));
        // Must be checked before the second GetRandomKey call below, which replaces the static
        // bytes again.
        Assert.Equal(bytes, AESUtils.aesKetByte);
        // The default vector is derived from this string, so drawing a random key does not change
        // the vector used for data files.
        Assert.Equal(vector, AESUtils.aesKeyStr);
        Assert.NotEqual(bytes, AESUtils.GetRandomKey(24));
    }

    [Fact]
    public void Openssl_decrypts_what_we_encrypt()
    {
        const string plain = "[[\"1000\",\"2\",\"1\"],[\"1250\",\"\",\"2\"]] — ünï";
        var cipher = AESUtils.AESEncrypt(plain, TestWorld.Key);
        Assert.Equal(plain, Openssl("-d", cipher));
    }

    [Fact]
    public void We_decrypt_what_openssl_encrypts()
    {
        const string plain = "[{\"a\":\"ünï\"}, 12.5, \"tail\"]";
        var cipher = Openssl("-e", plain).Trim();
        Assert.Equal(plain, AESUtils.AESDecrypt(cipher, TestWorld.Key));
    }

    /// <summary>
    /// Runs openssl on the input and returns its output. Key and vector are derived by the codec
    /// and passed as raw hex, so openssl does no password derivation of its own; -A keeps the
    /// Base64 on one line. A missing program or a non-zero exit code fails the test.
    /// </summary>
    private static string Openssl(string direction, string input)
    {
        var key = Convert.ToHexString(AESUtils.DeriveKey(TestWorld.Key));
        var iv = Convert.ToHexString(AESUtils.DeriveVector(AESUtils.aesKeyStr));
        var start = new ProcessStartInfo("openssl")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var a in new[] { "enc", "-aes-256-cbc", direction, "-base64", "-A", "-K", key, "-iv", iv }) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("openssl is required for the codec cross-check (.ci/run installs it).");
            // Assert.Fail has already thrown; this statement is for the compiler, which otherwise
            // sees a path on which process is unassigned.
            throw;
        }
        using (process)
        {
            // Writing bytes to the base stream fixes the input as UTF-8, whatever encoding the
            // text writer would use. Closing it signals the end of input; without that openssl
            // would keep waiting and the read below would never finish.
            var stdin = process.StandardInput.BaseStream;
            stdin.Write(Encoding.UTF8.GetBytes(input));
            stdin.Close();
            var output = process.StandardOutput.ReadToEnd();
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, "openssl failed: " + error);
            return output;
        }
    }
}
