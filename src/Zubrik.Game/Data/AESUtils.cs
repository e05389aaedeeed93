using System.Security.Cryptography;
using System.Text;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Data;

/// <summary>
/// The data-file cipher: AES-256-CBC with PKCS#7 padding over UTF-8 text, carried as Base64.
/// Key and vector strings are space-padded and cut to 32 and 16 UTF-8 bytes.
/// </summary>
public static class AESUtils
{
    private const int KeyBytes = 32;
    private const int VectorBytes = 16;
    private const string RandomAlphabet = "ABCDEFGHIJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz0123456789";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    /// <summary>The default vector derived for one host (or one hostless thread), with the settings it came from.</summary>
    private sealed class VectorState
    {
        public DataFileSettings? source;
        public string? setting;
        public byte[] constant = [];
        public string text = "";
    }

    // A tool that runs no engine host keeps its vector per thread, like its settings.
    [ThreadStatic] private static VectorState? unhosted;

    private static VectorState Here => EngineHost.Current is { } host ? host.Services.GetOrCreate<VectorState>() : unhosted ??= new VectorState();

    /// <summary>The 16-byte default vector constant from the settings (or what <see cref="GetRandomKey"/> put there).</summary>
    internal static byte[] aesKetByte
    {
        get
        {
            var state = Here;
            lock (state)
            {
                EnsureDefaultVector(state);
                return (byte[])state.constant.Clone();
            }
        }
    }

    /// <summary>
    /// The default vector string: the constant decoded as UTF-8, derived once per configured value.
    /// Invalid bytes become U+FFFD, so the effective vector is that string re-encoded.
    /// </summary>
    internal static string aesKeyStr
    {
        get
        {
            var state = Here;
            lock (state)
            {
                EnsureDefaultVector(state);
                return state.text;
            }
        }
    }

    public static string AESEncrypt(string Data, string Key) => AESEncrypt(Data, Key, aesKeyStr);

    public static string AESEncrypt(string Data, string Key, string Vector)
    {
        ArgumentNullException.ThrowIfNull(Data);
        using var aes = CreateCipher(Key);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(Data), DeriveVector(Vector), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    public static string AESDecrypt(string Data, string Key) => AESDecrypt(Data, Key, aesKeyStr);

    /// <summary>Decrypts Base64 text; every fault throws <see cref="DataFileException"/>, never partial text.</summary>
    public static string AESDecrypt(string Data, string Key, string Vector)
    {
        ArgumentNullException.ThrowIfNull(Data);
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(Data);
        }
        catch (FormatException)
        {
            throw new DataFileException("the text is not valid Base64 (cut short or damaged)");
        }
        if (cipher.Length == 0 || cipher.Length % VectorBytes != 0)
            throw new DataFileException($"the ciphertext is {cipher.Length} bytes, not a whole number of 16-byte blocks");

        using var aes = CreateCipher(Key);
        byte[] plain;
        try
        {
            plain = aes.DecryptCbc(cipher, DeriveVector(Vector), PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            throw new DataFileException("the padding is invalid (wrong key or vector, or a damaged file)");
        }
        try
        {
            // Every writer encodes UTF-8, so bytes that are not UTF-8 mean the key or vector was wrong.
            return StrictUtf8.GetString(plain);
        }
        catch (DecoderFallbackException)
        {
            throw new DataFileException("the decrypted bytes are not UTF-8 text (wrong key or vector)");
        }
    }

    /// <summary>
    /// Makes a random string of <paramref name="n"/> letters and digits, stores its UTF-8 bytes as
    /// the vector constant (the derived default vector string stays as it is) and returns them.
    /// </summary>
    public static byte[] GetRandomKey(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        // A key generator must not be guessable, so the draw is cryptographic rather than clock-seeded.
        var text = new string(RandomNumberGenerator.GetItems<char>(RandomAlphabet, n));
        var bytes = Encoding.UTF8.GetBytes(text);
        var state = Here;
        lock (state)
        {
            EnsureDefaultVector(state);
            state.constant = bytes;
        }
        return (byte[])bytes.Clone();
    }

    /// <summary>The AES key bytes for a key string: padded with spaces to 32 characters, first 32 UTF-8 bytes.</summary>
    /// <summary>Throws <see cref="InvalidOperationException"/> when the key or default vector setting is unusable.</summary>
    internal static string RequireSettingsKey()
    {
        var key = GameConfig.aesKey;
        if (string.IsNullOrEmpty(key)) throw new InvalidOperationException("The data-file key (DataFiles:Key) is not set.");
        _ = aesKeyStr;
        return key;
    }

    internal static byte[] DeriveKey(string key) => PadAndCut(key, KeyBytes);

    /// <summary>The IV bytes for a vector string: padded with spaces to 16 characters, first 16 UTF-8 bytes.</summary>
    internal static byte[] DeriveVector(string vector) => PadAndCut(vector, VectorBytes);

    /// <summary>Parses the configured default vector: 32 hexadecimal digits.</summary>
    public static byte[] ParseVectorSetting(string? hex)
    {
        if (string.IsNullOrEmpty(hex)) throw new InvalidOperationException("The data-file default vector (DataFiles:DefaultVector) is not set.");
        if (hex.Length != VectorBytes * 2 || !hex.All(char.IsAsciiHexDigit))
            throw new InvalidOperationException("The data-file default vector (DataFiles:DefaultVector) must be 32 hexadecimal digits.");
        return Convert.FromHexString(hex);
    }

    private static void EnsureDefaultVector(VectorState state)
    {
        // Derived once per installed settings object (and again only if its text is edited).
        var source = GameConfig.Settings.DataFiles;
        var setting = source.DefaultVector;
        if (ReferenceEquals(source, state.source) && string.Equals(setting, state.setting, StringComparison.Ordinal)) return;
        var bytes = ParseVectorSetting(setting);
        state.constant = bytes;
        state.text = Encoding.UTF8.GetString(bytes);
        state.source = source;
        state.setting = setting;
    }

    private static Aes CreateCipher(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var aes = Aes.Create();
        aes.Key = DeriveKey(key);
        return aes;
    }

    private static byte[] PadAndCut(string text, int length)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text.PadRight(length, ' '));
        return bytes.Length == length ? bytes : bytes.AsSpan(0, length).ToArray();
    }
}
