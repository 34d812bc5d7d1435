/*
 * Encodes sounds from the bank to WAV bytes in memory and reads those bytes back, so synthesis and
 * encoding are tested together. One theory checks the 44-byte header and the duration, the other
 * decodes the samples to check loudness and the ramps at both ends. Both draw on the same table of
 * file names and length limits.
 */
using System.Buffers.Binary;
using System.Text;
using CardArt.Sound;

namespace CardArt.Tests;

public class SoundTests
{
    public static TheoryData<string, double, double> Sounds => new()
    {
        // file, shortest and longest acceptable length in seconds
        { "flip.wav", 0.08, 0.16 },
        { "points.wav", 0.4, 0.6 },
        { "coin.wav", 0.2, 0.3 },
        { "click.wav", 0.03, 0.07 },
    };

    /// <summary>
    /// Single throws when a name is missing from the bank or listed twice, so either mistake fails
    /// the test.
    /// </summary>
    private static byte[] Encoded(string file) => WavFile.Encode(SoundBank.All.Single(s => s.File == file).Make());

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_is_16_bit_mono_44100_pcm_of_the_right_length(string file, double shortest, double longest)
    {
        var wav = Encoded(file);
        var span = wav.AsSpan();
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first eight bytes, the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        // Bytes per second: 44100 samples of 2 bytes each.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
        Assert.Equal(wav.Length - 44, dataBytes);
        // Two bytes per sample: 8820 data bytes are 4410 samples, or 0.1 seconds.
        Assert.InRange(dataBytes / 2 / 44100.0, shortest, longest);
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_peaks_at_or_below_minus_3_dbfs_and_starts_and_ends_in_silence(string file, double shortest, double longest)
    {
        _ = (shortest, longest);
        var wav = Encoded(file);
        var samples = new short[(wav.Length - 44) / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        }

        // Widened to int first, because Math.Abs on the short -32768 would throw.
        var peak = samples.Max(s => Math.Abs((int)s)) / 32768.0;
        // -3 dBFS is about 0.708 of full scale, a sample value near 23198.
        Assert.True(20 * Math.Log10(peak) <= -3.0, $"{file} peaks at {20 * Math.Log10(peak):F2} dBFS");
        Assert.True(peak > 0.5, $"{file} is needlessly quiet");
        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[^1]);

        // No step at either end: the first and last few milliseconds ramp in and out.
        Assert.True(Math.Abs((int)samples[1]) < 1500, $"{file} jumps in");
        Assert.True(Math.Abs((int)samples[^2]) < 300, $"{file} is cut off");
    }

    /// <summary>
    /// 23000 lies above 22050, half the 44100 sample rate.
    /// </summary>
    [Fact]
    public void Tones_above_nyquist_are_refused_rather_than_aliased() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.AddTone(new float[10], 0, 23000, 1, 0.1f));
}
