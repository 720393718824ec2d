using System.Text;

namespace Pelvane;

/// <summary>
/// A growable run of bytes kept in 64 KiB chunks, reused from save to save. Every chunk stays below the
/// large-object threshold, so a save never lands on the large-object heap and never forces a full collection.
/// </summary>
internal sealed class GameEngineStoreBytes
{
    /// <summary>A multiple of the cipher block, so every chunk but the last is whole blocks.</summary>
    public const int ChunkSize = 64 * 1024;

    private readonly List<byte[]> chunks = new();

    public int Length { get; private set; }

    public int ChunkCount => (Length + ChunkSize - 1) / ChunkSize;

    public void Clear() => Length = 0;

    /// <summary>Drops everything written after the first <paramref name="length"/> bytes.</summary>
    public void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

    /// <summary>The filled part of chunk <paramref name="index"/>.</summary>
    public Span<byte> Chunk(int index) => chunks[index].AsSpan(0, Math.Min(ChunkSize, Length - index * ChunkSize));

    public void Write(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            int index = Length / ChunkSize, at = Length - index * ChunkSize;
            if (index == chunks.Count) chunks.Add(new byte[ChunkSize]);
            int n = Math.Min(bytes.Length, ChunkSize - at);
            bytes[..n].CopyTo(chunks[index].AsSpan(at));
            Length += n;
            bytes = bytes[n..];
        }
    }

    /// <summary>Writes characters as UTF-8; the caller keeps surrogate pairs together.</summary>
    public void WriteUtf8(ReadOnlySpan<char> text)
    {
        Span<byte> buffer = stackalloc byte[3 * 128];
        while (text.Length > 0)
        {
            int n = Math.Min(text.Length, 128);
            // never split a pair between two pieces
            if (n < text.Length && char.IsHighSurrogate(text[n - 1])) n--;
            if (n == 0) n = Math.Min(text.Length, 2);
            int written = Encoding.UTF8.GetBytes(text[..n], buffer);
            Write(buffer[..written]);
            text = text[n..];
        }
    }

    /// <summary>Writes a value in its UTF-8 form.</summary>
    public void WriteFormatted<T>(T value, ReadOnlySpan<char> format) where T : IUtf8SpanFormattable, IFormattable
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Span<byte> buffer = stackalloc byte[64];
        if (value.TryFormat(buffer, out int written, format, inv)) Write(buffer[..written]);
        else WriteUtf8(value.ToString(format.IsEmpty ? null : format.ToString(), inv)); // longer than any number or date
    }

    public byte[] ToArray()
    {
        var all = new byte[Length];
        for (int i = 0; i < ChunkCount; i++) Chunk(i).CopyTo(all.AsSpan(i * ChunkSize));
        return all;
    }

    public void CopyTo(Stream stream)
    {
        for (int i = 0; i < ChunkCount; i++) stream.Write(Chunk(i));
    }
}
