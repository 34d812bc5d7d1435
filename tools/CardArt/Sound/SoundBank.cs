namespace CardArt.Sound;

/// <summary>The game's four interface sounds, all synthesised here.</summary>
internal static class SoundBank
{
    /// <summary>Headroom below full scale, a little past -3 dBFS so rounding never crosses it.</summary>
    public const float PeakDbfs = -3.5f;

    public static readonly (string File, Func<float[]> Make)[] All =
    [
        ("flip.wav", Flip),
        ("points.wav", Points),
        ("coin.wav", Coin),
        ("click.wav", Click),
    ];

    /// <summary>A card flicked onto the table: a papery band of noise with a soft low thump.</summary>
    public static float[] Flip()
    {
        var swish = Synth.NoiseBurst(0.12f, 0.022f, seed: 0xF11B);
        Synth.BandPass(swish, 2600, 0.9f);
        var body = Synth.NoiseBurst(0.12f, 0.012f, seed: 0xF11C);
        Synth.BandPass(body, 700, 1.4f);
        var mix = new float[swish.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] = swish[i] + 0.6f * body[i];
        }

        Synth.AddTone(mix, 0, 180, 0.08f, 0.015f);
        return Synth.Finish(mix, PeakDbfs, fadeOutSeconds: 0.02f);
    }

    /// <summary>A rising major arpeggio (C6, E6, G6) with a soft octave on each note.</summary>
    public static float[] Points()
    {
        var buffer = Synth.Silence(0.5f);
        float[] notes = [1046.5f, 1318.5f, 1568.0f];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * 0.09f;
            var decay = n == notes.Length - 1 ? 0.16f : 0.1f;
            Synth.AddTone(buffer, start, notes[n], 0.5f, decay, 0.006f);
            Synth.AddTone(buffer, start, notes[n] * 2, 0.12f, decay * 0.6f, 0.006f);
        }

        return Synth.Finish(buffer, PeakDbfs, fadeOutSeconds: 0.06f);
    }

    /// <summary>A bright metallic ding: inharmonic partials that ring and die at different rates.</summary>
    public static float[] Coin()
    {
        var buffer = Synth.Silence(0.25f);
        (float Ratio, float Amp, float Decay)[] partials = [(1, 0.5f, 0.1f), (2.76f, 0.26f, 0.05f), (5.4f, 0.12f, 0.03f)];
        foreach (var (ratio, amp, decay) in partials)
        {
            Synth.AddTone(buffer, 0, 1568f * ratio, amp, decay, 0.001f);
        }

        // A second, higher strike a moment later gives the "cha-ching" shimmer.
        foreach (var (ratio, amp, decay) in partials)
        {
            Synth.AddTone(buffer, 0.06f, 2093f * ratio, amp * 0.8f, decay * 1.3f, 0.001f);
        }

        return Synth.Finish(buffer, PeakDbfs, fadeOutSeconds: 0.03f);
    }

    /// <summary>A soft tick: a very short, mellow tone over a breath of filtered noise.</summary>
    public static float[] Click()
    {
        var tick = Synth.NoiseBurst(0.05f, 0.004f, seed: 0xC11C);
        Synth.BandPass(tick, 3200, 1.2f);
        Synth.AddTone(tick, 0, 1400, 0.6f, 0.006f, 0.0008f);
        return Synth.Finish(tick, PeakDbfs, fadeOutSeconds: 0.008f);
    }
}
