using System.Security.Cryptography;
using System.Text;

namespace Pelvane;

/// <summary>
/// The cipher of the store and the patch cache: AES in ECB mode with ISO 10126 padding, keyed by the
/// UTF-8 bytes of a 32-character text, raw ciphertext without header. Nothing here throws; null means failure.
/// </summary>
public sealed class GameEngineCrypt : GameEngineSingleton<GameEngineCrypt>
{
    private const int Block = 16;

    // Strict, so a wrong key shows up as null rather than as garbage text.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public byte[]? encrypt(byte[] bytes, string key) => Encrypt(bytes, key);

    public byte[]? encrypt(string text, string key)
    {
        if (text == null) return null;
        try
        {
            return Encrypt(StrictUtf8.GetBytes(text), key);
        }
        catch (EncoderFallbackException)
        {
            return null;
        }
    }

    public string? decrypt(byte[] bytes, string key) => Decrypt(bytes, key);

    public string? ToBase64(string text)
    {
        if (text == null) return null;
        return Convert.ToBase64String(Encoding.ASCII.GetBytes(text));
    }

    public string? FromBase64(string base64)
    {
        if (base64 == null) return null;
        try
        {
            return Encoding.ASCII.GetString(Convert.FromBase64String(base64));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    // Static forms, so the property list can use the cipher without a live world.

    internal static byte[]? Encrypt(byte[] plain, string key)
    {
        if (plain == null || key == null) return null;
        try
        {
            using var aes = Create(key);
            if (aes == null) return null;
            // ISO 10126: random filler, the last byte tells how many bytes were added (always at least one)
            int pad = Block - plain.Length % Block;
            var padded = new byte[plain.Length + pad];
            plain.CopyTo(padded, 0);
            RandomNumberGenerator.Fill(padded.AsSpan(plain.Length, pad - 1));
            padded[^1] = (byte)pad;
            return aes.EncryptEcb(padded, PaddingMode.None);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    internal static string? Decrypt(byte[] cipher, string key)
    {
        if (cipher == null || key == null || cipher.Length == 0 || cipher.Length % Block != 0) return null;
        try
        {
            using var aes = Create(key);
            if (aes == null) return null;
            var plain = aes.DecryptEcb(cipher, PaddingMode.None);
            int pad = plain[^1];
            if (pad < 1 || pad > Block) return null;
            return StrictUtf8.GetString(plain, 0, plain.Length - pad);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException or DecoderFallbackException)
        {
            return null;
        }
    }

    private static Aes? Create(string key)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        if (keyBytes.Length is not (16 or 24 or 32)) return null;
        var aes = Aes.Create();
        aes.Key = keyBytes;
        return aes;
    }
}
