/*
 * Checks EspeakSpeech at two depths. The tests that call RequireEspeak start the real espeak-ng,
 * wait for it to fall silent and judge the WAV file it wrote by length and loudness, through
 * Measure. The others need no synthesiser: they pass a findProgram function that decides what
 * counts as installed, or call VoiceFor directly. xUnit builds a new instance for each test case,
 * so every case writes into its own temporary folder, which Dispose removes.
 */
using Baralla.Device;
using Baralla.Diagnostics;

namespace Baralla.Desktop.Tests.Platform;

/// <summary>The Linux speech bridge with the real eSpeak NG, writing to WAV files instead of speakers.</summary>
public sealed class EspeakSpeechTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("speech").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Looks through the PATH folders in order and takes the first that holds the program. When
    /// none does, the calling test fails with an install hint instead of being skipped.
    /// </summary>
    private static string RequireEspeak()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, EspeakSpeech.Espeak)).FirstOrDefault(File.Exists);
        Assert.True(path != null, "these tests need espeak-ng (apt-get install espeak-ng)");
        return path!;
    }

    /// <summary>Seconds of sound in a 16-bit mono WAV file, and its loudest sample.</summary>
    private static (double Seconds, int Peak) Measure(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The sample rate is the little-endian integer at byte 24 of a plain 44-byte WAV header,
        // and the samples follow that header.
        var rate = BitConverter.ToInt32(bytes, 24);
        var peak = 0;
        // Stopping at i + 1 ignores an odd last byte. The cast to int matters because Math.Abs
        // throws on the short -32768, while as an int it gives 32768.
        for (var i = 44; i + 1 < bytes.Length; i += 2)
            peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        // Two bytes make one mono sample: at 22050 Hz a file of 44144 bytes gives 44100 / 2 /
        // 22050 = 1 second.
        return ((bytes.Length - 44) / 2.0 / rate, peak);
    }

    [Theory]
    [InlineData("es-ES", "¡Has ganado la partida!")]
    [InlineData("en-GB", "-Your turn")] // a leading dash is text, not an option
    [InlineData("hu-HU", "Nyertél!")]
    public void Speaking_produces_audible_sound(string locale, string text)
    {
        RequireEspeak();
        var wav = Path.Combine(_folder, "out.wav");
        using var speech = new EspeakSpeech(wav);
        speech.Initialize(locale, EspeakSpeech.Espeak);

        speech.Speak(text);

        // The file is measured only once the utterance has ended, since before that it may be
        // incomplete.
        Assert.True(speech.WaitUntilSilent(TimeSpan.FromSeconds(20)));
        var (seconds, peak) = Measure(wav);
        Assert.InRange(seconds, 0.3, 10);
        Assert.True(peak > 1000, $"peak {peak}");
    }

    [Fact]
    public void A_text_is_only_ever_spoken_never_run()
    {
        RequireEspeak();
        var marker = Path.Combine(_folder, "ran");
        using var speech = new EspeakSpeech(Path.Combine(_folder, "out.wav"));

        // Speak is called without Initialize here. Each piece of shell syntax in the text would
        // create the marker file if a shell ever interpreted it.
        speech.Speak($"Trump; touch {marker} && echo $(touch {marker}) `touch {marker}` | cat");

        Assert.True(speech.WaitUntilSilent(TimeSpan.FromSeconds(20)));
        Assert.False(File.Exists(marker));
        // More than a second of sound shows that the text was spoken, not merely dropped, which
        // would also leave no marker.
        Assert.True(Measure(Path.Combine(_folder, "out.wav")).Seconds > 1);
    }

    [Fact]
    public void A_new_utterance_kills_the_one_still_running()
    {
        RequireEspeak();
        var wav = Path.Combine(_folder, "out.wav");
        using var speech = new EspeakSpeech(wav);
        speech.Initialize("en-GB", EspeakSpeech.Espeak);
        // 60 sentences of 8 words, so the first utterance is still running when the second one
        // starts.
        var longText = string.Join(' ', Enumerable.Repeat("The seven of trumps takes the turned card.", 60));

        speech.Speak(longText);
        Assert.True(speech.IsSpeaking);
        speech.Speak("Trump");

        Assert.True(speech.WaitUntilSilent(TimeSpan.FromSeconds(20)));
        // Had the long text been left to run, the file would hold minutes of it.
        Assert.InRange(Measure(wav).Seconds, 0.1, 3);
    }

    [Fact]
    public void Stop_ends_the_utterance_and_empty_texts_start_nothing()
    {
        RequireEspeak();
        using var speech = new EspeakSpeech(Path.Combine(_folder, "out.wav"));
        // Long enough that the utterance cannot end by itself before Stop, so the silence below is
        // Stop's doing.
        speech.Speak(string.Join(' ', Enumerable.Repeat("Stock", 400)));
        Assert.True(speech.IsSpeaking);

        speech.Stop();
        Assert.False(speech.IsSpeaking);

        speech.Speak("");
        Assert.False(speech.IsSpeaking);
        Assert.Equal("eSpeak NG", speech.EngineName);
    }

    [Fact]
    public void Without_a_synthesiser_it_says_so_once_and_stays_silent()
    {
        var lines = new List<string>();
        // The log sink and debug flag are static, so their old values are kept and put back in the
        // finally block even when an assertion fails.
        var (sink, debug) = (Logs.Sink, Logs.isDebug);
        Logs.Sink = (_, text) => lines.Add(text);
        Logs.isDebug = true;
        try
        {
            // A lookup that returns null for every name stands for a machine with nothing
            // installed, whatever this one has.
            using var speech = new EspeakSpeech(findProgram: _ => null);
            speech.Initialize("es-ES", EspeakSpeech.Espeak);
            speech.Speak("Hola");
            speech.Speak("Adiós");
            speech.Stop();

            Assert.False(speech.IsSpeaking);
            Assert.Equal("", speech.EngineName);
            // Other tests may log at the same time; only this bridge's lines count.
            Assert.Single(lines, l => l.Contains("speech", StringComparison.OrdinalIgnoreCase));
            // This message contains "speech" itself, so it is the one line counted above, despite
            // two calls to Speak.
            Assert.Contains(lines, l => l.Contains("No speech synthesiser found"));
        }
        finally
        {
            (Logs.Sink, Logs.isDebug) = (sink, debug);
        }
    }

    [Fact]
    public void The_preferred_program_is_taken_first_and_the_other_when_it_is_missing()
    {
        var installed = new Dictionary<string, string> { ["espeak-ng"] = "/usr/bin/espeak-ng", ["spd-say"] = "/usr/bin/spd-say" };
        // The dictionary serves as the lookup: a name gives its path, or null once its entry is
        // removed.
        using var both = new EspeakSpeech(findProgram: installed.GetValueOrDefault);
        both.Initialize("fr-FR", EspeakSpeech.SpeechDispatcher);
        Assert.Equal("Speech Dispatcher", both.EngineName);
        // A second Initialize on the same bridge changes the engine.
        both.Initialize("fr-FR", EspeakSpeech.Espeak);
        Assert.Equal("eSpeak NG", both.EngineName);

        installed.Remove("espeak-ng");
        using var onlyDispatcher = new EspeakSpeech(findProgram: installed.GetValueOrDefault);
        onlyDispatcher.Initialize("fr-FR", EspeakSpeech.Espeak);
        Assert.Equal("Speech Dispatcher", onlyDispatcher.EngineName);
    }

    /// <summary>
    /// Only en-GB keeps its region; the others come down to the language, with a dash or an
    /// underscore as separator. An empty locale gets the British voice.
    /// </summary>
    [Theory]
    [InlineData("es-ES", "es")]
    [InlineData("en-GB", "en-gb")]
    [InlineData("it-IT", "it")]
    [InlineData("hu-HU", "hu")]
    [InlineData("fr-FR", "fr")]
    [InlineData("de-DE", "de")]
    [InlineData("pt-PT", "pt")]
    [InlineData("pt_BR", "pt")]
    [InlineData("", "en-gb")]
    public void Each_speech_locale_has_a_voice(string locale, string voice)
    {
        Assert.Equal(voice, EspeakSpeech.VoiceFor(locale));
    }
}
