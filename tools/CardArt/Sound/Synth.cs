using CardArt.Common;

namespace CardArt.Sound;

/// <summary>Small building blocks for the interface sounds: tones, noise, envelopes and a filter.</summary>
internal static class Synth
{
    public const int Rate = WavFile.SampleRate;

    public static float[] Silence(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    /// <summary>Adds a decaying sine partial starting at <paramref name="start"/> seconds.</summary>
    public static void AddTone(float[] buffer, float start, float frequency, float amplitude, float decaySeconds, float attackSeconds = 0.004f)
    {
        if (frequency >= Rate / 2f)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Above Nyquist it would alias into a stray tone.");
        }

        var first = (int)(start * Rate);
        for (var i = first; i < buffer.Length; i++)
        {
            var t = (i - first) / (float)Rate;
            var attack = MathF.Min(1, t / attackSeconds);
            var env = attack * MathF.Exp(-t / decaySeconds);
            if (env < 1e-5f && t > attackSeconds)
            {
                break;
            }

            buffer[i] += amplitude * env * MathF.Sin(MathF.Tau * frequency * t);
        }
    }

    /// <summary>Seeded white noise shaped by an exponential decay.</summary>
    public static float[] NoiseBurst(float seconds, float decaySeconds, ulong seed, float attackSeconds = 0.002f)
    {
        var rng = new Rng(seed);
        var buffer = Silence(seconds);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1, t / attackSeconds) * MathF.Exp(-t / decaySeconds);
            buffer[i] = (float)(rng.NextDouble() * 2 - 1) * env;
        }

        return buffer;
    }

    /// <summary>RBJ band-pass biquad (constant peak gain) applied in place.</summary>
    public static void BandPass(float[] buffer, float centre, float q)
    {
        var w0 = MathF.Tau * centre / Rate;
        var alpha = MathF.Sin(w0) / (2 * q);
        var a0 = 1 + alpha;
        float b0 = alpha / a0, b2 = -alpha / a0;
        float a1 = -2 * MathF.Cos(w0) / a0, a2 = (1 - alpha) / a0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            var y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            buffer[i] = y;
        }
    }

    /// <summary>
    /// Scales to the given peak and ramps both ends to exact silence, so the sound neither clips
    /// nor pops when it starts or stops.
    /// </summary>
    public static float[] Finish(float[] buffer, float peakDbfs, float fadeInSeconds = 0.001f, float fadeOutSeconds = 0.01f)
    {
        var fadeIn = Math.Max(1, (int)(fadeInSeconds * Rate));
        var fadeOut = Math.Max(1, (int)(fadeOutSeconds * Rate));
        for (var i = 0; i < buffer.Length; i++)
        {
            var gain = 1f;
            if (i < fadeIn)
            {
                gain *= i / (float)fadeIn;
            }

            var fromEnd = buffer.Length - 1 - i;
            if (fromEnd < fadeOut)
            {
                gain *= fromEnd / (float)fadeOut;
            }

            buffer[i] *= gain;
        }

        var peak = buffer.Max(MathF.Abs);
        if (peak > 0)
        {
            var target = MathF.Pow(10, peakDbfs / 20);
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= target / peak;
            }
        }

        return buffer;
    }
}
