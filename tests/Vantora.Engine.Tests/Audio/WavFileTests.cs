/*
 * Checks WavFile by encoding sound in memory, altering the bytes where needed and decoding them
 * again. The altered cases rely on the layout Encode writes: a 12-byte RIFF header, a 24-byte
 * format chunk, then the data chunk at offset 36. If that layout changes, the offsets used here
 * must change with it.
 */
using System.Buffers.Binary;
using Vantora.Engine.Audio;

namespace Vantora.Engine.Tests.Audio;

public sealed class WavFileTests
{
    [Theory]
    [InlineData(22050, 1)]
    [InlineData(44100, 2)]
    public void Encoded_sound_decodes_to_the_same_samples_rate_and_length(int rate, int channels)
    {
        // Steps of 37 wrapped at 65536 start at -32768, -32731 and so on, and pass through both
        // signs. 22050 mono gives 2205 samples and 44100 stereo 8820, each 0.1 s long.
        var samples = Enumerable.Range(0, rate / 10 * channels).Select(i => (short)(i * 37 % 65536 - 32768)).ToArray();
        var decoded = WavFile.Decode(WavFile.Encode(new PcmSound(samples, rate, channels)));

        Assert.Equal(samples, decoded.Samples);
        Assert.Equal((rate, channels), (decoded.SampleRate, decoded.Channels));
        Assert.Equal(0.1f, decoded.Duration, 3);
    }

    [Fact]
    public void Chunks_before_the_format_are_skipped_with_their_padding_and_an_oversized_data_chunk_is_cut_to_the_file()
    {
        var wav = WavFile.Encode(new PcmSound([1, 2, 3, 4], 22050, 1));
        // RIFF header, then a 3-byte "LIST" chunk padded to 4, then the original fmt and data chunks.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 9, 9, 9, 0 };
        var file = wav[..12].Concat(list).Concat(wav[12..]).ToArray();
        // Offset 12 + 12 + 24 + 4 = 52 is the data chunk's size field, which now claims 1,000,000
        // bytes where 8 follow.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(12 + list.Length + 24 + 4), 1_000_000);

        Assert.Equal(new short[] { 1, 2, 3, 4 }, WavFile.Decode(file).Samples);
    }

    /// <summary>
    /// Each row pairs part of the expected message with a change to a good file. Offset 34 holds
    /// the bits per sample and 20 the format tag, while cutting at 36 or 12 drops whole chunks.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadFiles => new()
    {
        { "not a RIFF WAVE file", b => "OggS"u8.ToArray().Concat(b[4..]).ToArray() },
        { "not a RIFF WAVE file", b => b[..10] },
        { "only 16-bit PCM", b => With(b, 34, 8) },
        { "only 16-bit PCM", b => With(b, 20, 3) },
        { "no data chunk", b => b[..36] },
        { "the data comes before the format", b => b[..12].Concat(b[36..]).ToArray() },
        { "no format chunk", b => b[..12] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_we_cannot_play_is_refused_with_the_reason(string reason, Func<byte[], byte[]> spoil)
    {
        var good = WavFile.Encode(new PcmSound(new short[100], 22050, 1));
        var error = Assert.Throws<InvalidDataException>(() => WavFile.Decode(spoil(good)));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Returns a changed copy, leaving the input as it was. The offset needs two bytes after it, or
    /// the write throws.
    /// </summary>
    static byte[] With(byte[] bytes, int offset, ushort value)
    {
        var copy = bytes.ToArray();
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(offset), value);
        return copy;
    }
}
