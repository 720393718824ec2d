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

    /// <summary>
    /// Pads and encrypts the bytes where they lie, chunk by chunk (each chunk is whole blocks): the same
    /// cipher as <see cref="Encrypt"/>, without a copy of the whole text.
    /// </summary>
    internal static bool SealInPlace(GameEngineStoreBytes bytes, string key)
    {
        if (key == null) return false;
        try
        {
            var aes = Cached(key);
            if (aes == null) return false;
            int pad = Block - bytes.Length % Block;
            Span<byte> filler = stackalloc byte[Block];
            RandomNumberGenerator.Fill(filler[..(pad - 1)]);
            filler[pad - 1] = (byte)pad;
            bytes.Write(filler[..pad]);
            for (int i = 0; i < bytes.ChunkCount; i++)
            {
                var chunk = bytes.Chunk(i);
                aes.EncryptEcb(chunk, chunk, PaddingMode.None);
            }
            return true;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    // One cipher per thread, kept: the store is sealed with the same key at every save.
    [ThreadStatic] private static Aes? cachedAes;
    [ThreadStatic] private static string? cachedKey;

    private static Aes? Cached(string key)
    {
        if (cachedAes != null && cachedKey == key) return cachedAes;
        var aes = Create(key);
        if (aes == null) return null;
        cachedAes?.Dispose();
        cachedAes = aes;
        cachedKey = key;
        return aes;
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
