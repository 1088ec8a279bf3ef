using System.Security.Cryptography;
using System.Text;

namespace Grimbo.Model.Persist;

/// <summary>
/// Encrypts the save text: UTF-8 bytes, AES-256 in CBC mode with PKCS#7 padding, Base64 text.
/// Key and vector are the first 32 and the next 16 bytes of one PBKDF2-HMAC-SHA1 stream over the
/// configured password and salt (1000 rounds); every slot uses the same pair.
/// </summary>
public static class StringEncryptor
{
    public const int KEY_SIZE = 256;
    public const int BLOCK_SIZE = 128;
    public const int ITERATIONS = 1000;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static SaveKeySettings? mSettings;
    static byte[]? mKey;
    static byte[]? mIV;

    /// <summary>Uses <paramref name="settings"/> from now on; null goes back to the shipped file.</summary>
    public static void Configure(SaveKeySettings? settings)
    {
        mSettings = settings;
        mKey = null;
        mIV = null;
    }

    /// <summary>True once settings were configured or found beside the program.</summary>
    public static bool IsConfigured => mSettings != null;

    static SaveKeySettings Settings => mSettings ??= SaveKeySettings.Load(SaveKeySettings.ShippedPath, null);

    public static string Encrypt(string text)
    {
        var (key, iv) = KeyAndIV();
        using var aes = Aes.Create();
        aes.Key = key;
        byte[] cipher = aes.EncryptCbc(StrictUtf8.GetBytes(text), iv, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// Base64, AES, UTF-8 in reverse. Throws <see cref="FormatException"/> for bad Base64,
    /// <see cref="CryptographicException"/> for a wrong length or padding, and
    /// <see cref="DecoderFallbackException"/> for bytes that are not UTF-8.
    /// </summary>
    public static string Decrypt(string text)
    {
        byte[] cipher = Convert.FromBase64String(text.Trim());
        if (cipher.Length == 0 || cipher.Length % 16 != 0)
            throw new CryptographicException($"the encrypted text is {cipher.Length} bytes, not a whole number of blocks");
        var (key, iv) = KeyAndIV();
        using var aes = Aes.Create();
        aes.Key = key;
        byte[] plain = aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
        string s = StrictUtf8.GetString(plain);
        return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
    }

    /// <summary>Derives <paramref name="keySize"/> ÷ 8 key bytes, then <paramref name="blockSize"/> ÷ 8 vector bytes, from one PBKDF2 stream (sizes in bits).</summary>
    public static void GenerateKeyFromPassword(int keySize, out byte[] key, int blockSize, out byte[] iv)
    {
        var s = Settings;
        int k = keySize / 8, b = blockSize / 8;
        byte[] stream = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(s.Password), Encoding.UTF8.GetBytes(s.Salt), ITERATIONS, HashAlgorithmName.SHA1, k + b);
        key = stream[..k];
        iv = stream[k..];
    }

    static (byte[] Key, byte[] IV) KeyAndIV()
    {
        if (mKey == null || mIV == null)
        {
            GenerateKeyFromPassword(KEY_SIZE, out var key, BLOCK_SIZE, out var iv);
            mKey = key;
            mIV = iv;
        }
        return (mKey, mIV);
    }
}
