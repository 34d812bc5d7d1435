/*
 * Turns float samples into a complete WAV file in memory, header first and then the samples, and
 * can save it to disk.
 */
using System.Text;

namespace CardArt.Sound;

/// <summary>Writes 16-bit PCM mono WAV, the plainest format every audio backend loads.</summary>
internal static class WavFile
{
    public const int SampleRate = 44100;

    public static byte[] Encode(IReadOnlyList<float> samples)
    {
        var dataBytes = samples.Count * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using (var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // Counts the bytes after this field: the 44-byte header less the first 8, plus the
            // samples.
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(SampleRate);
            w.Write(SampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var s in samples)
            {
                w.Write(ToPcm(s));
            }
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Full scale 1 maps to 32767 and -1 to -32767; louder samples are clamped there instead of
    /// wrapping round in the cast.
    /// </summary>
    public static short ToPcm(float sample) => (short)Math.Clamp(MathF.Round(sample * 32767f), -32767, 32767);

    public static void Write(string path, IReadOnlyList<float> samples)
    {
        // The full path is taken first so that a bare file name still yields a directory to
        // create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(samples));
    }
}
