/*
 * Checks the AES encryption used for stored data, both against the platform's own Aes class and by
 * round trips. The static Encrypt and Decrypt work on bytes, while the instance methods also take
 * text and answer failure with null instead of an exception.
 */
using System.Security.Cryptography;
using System.Text;
using Pelvane.Engine;

namespace Pelvane.Tests.Storage;

public class CryptTests
{
    private const string Key = "0123456789abcdef0123456789ABCDEF";
    private const string OtherKey = "ABCDEF0123456789abcdef0123456789";

    /// <summary>
    /// The length goes up to the next multiple of 16 above the text, even when the text already
    /// fills its blocks: 15 bytes give 16, but 16 give 32.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(32, 48)]
    [InlineData(1000, 1008)]
    public void CiphertextIsWholeBlocksWithAtLeastOnePadByte(int plainLength, int cipherLength)
    {
        var plain = new byte[plainLength];
        Random.Shared.NextBytes(plain);
        var cipher = GameEngineCrypt.Encrypt(plain, Key);
        Assert.Equal(cipherLength, cipher!.Length);

        // raw AES-256 ECB: the last byte is the pad length, and a standard ISO 10126 reader agrees
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(Key);
        // Without padding removal the pad stays visible: 1000 bytes in 1008 leave a last byte of
        // 8.
        var raw = aes.DecryptEcb(cipher, PaddingMode.None);
        Assert.Equal(cipherLength - plainLength, raw[^1]);
        Assert.Equal(plain, aes.DecryptEcb(cipher, PaddingMode.ISO10126));
    }

    [Fact]
    public void PaddingIsRandomSoEqualTextsGiveDifferentLastBlocks()
    {
        var a = GameEngineCrypt.Encrypt([1, 2, 3], Key)!;
        var b = GameEngineCrypt.Encrypt([1, 2, 3], Key)!;
        // Three bytes need 13 of padding, 12 of them random, so two equal results are practically
        // impossible.
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void InstanceOperationsRoundTripAndFailWithNull()
    {
        using var host = HeadlessHost.Start();
        var crypt = GameEngineCrypt.Instance;
        string text = "<plist><dict><key>TeamName_3</key><string>Ünïcödé Owls \uD83C\uDFC0</string></dict></plist>";
        var cipher = crypt.encrypt(text, Key)!;
        Assert.Equal(text, crypt.decrypt(cipher, Key));
        Assert.Equal(text, crypt.decrypt(crypt.encrypt(Encoding.UTF8.GetBytes(text), Key)!, Key));

        Assert.Null(crypt.decrypt(cipher, OtherKey)); // strict UTF-8: no garbage text
        // Cutting three bytes leaves a length that is no multiple of 16, which cannot be
        // decrypted.
        Assert.Null(crypt.decrypt(cipher[..^3], Key));
        Assert.Null(crypt.decrypt([], Key));
        Assert.Null(crypt.encrypt(text, "short key"));
        Assert.Null(crypt.decrypt(cipher, "short key"));
        Assert.Null(crypt.encrypt("\uD800 lone surrogate", Key));
        Assert.Null(crypt.encrypt(text, null!));

        Assert.Equal("SGVsbG8=", crypt.ToBase64("Hello"));
        Assert.Equal("Hello", crypt.FromBase64("SGVsbG8="));
        Assert.Null(crypt.FromBase64("not base64!"));
    }

    [Fact]
    public void AWrongKeyNeverYieldsText()
    {
        var text = new StringBuilder();
        for (int i = 0; i < 20; i++) text.Append("<key>Season_").Append(i).Append("</key><integer>").Append(i).Append("</integer>");
        for (int i = 0; i < 200; i++)
        {
            // Ten letters and 22 digits make a 32 character key, so the null must come from the
            // decrypted content and not from a refused key length.
            var wrong = "wrong-key-" + i.ToString("D22");
            Assert.Null(GameEngineCrypt.Decrypt(GameEngineCrypt.Encrypt(Encoding.UTF8.GetBytes(text.ToString()), Key)!, wrong));
        }
    }
}
