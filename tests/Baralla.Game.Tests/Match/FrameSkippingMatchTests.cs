using Baralla.Engine;
using Baralla.Match;
using Baralla.Progress;

namespace Baralla.Game.Tests.Match;

/// <summary>A run without a window passes over the frames in which nothing is due; the matches must come
/// out exactly as when every frame is run, each event at the same game time.</summary>
public class FrameSkippingMatchTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(3, 5)]
    [InlineData(4, 8)]
    [InlineData(3, 21)]
    public void Matches_AreTheSameWhetherIdleFramesAreRunOrPassedOver(int cards, int seed)
    {
        var (everyFrame, ticksEveryFrame) = Play(cards, seed, skip: false);
        var (skipping, ticksSkipping) = Play(cards, seed, skip: true);

        Assert.Equal(everyFrame, skipping);
        Assert.Contains("\"ev\":\"result\"", skipping);
        // The point of it: most frames of a match have nothing due, cards in the air and turning included.
        Assert.True(ticksSkipping < ticksEveryFrame * 0.3, $"{ticksSkipping} ticks against {ticksEveryFrame}");
    }

    private static (string Transcript, int Ticks) Play(int cards, int seed, bool skip)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePref.NCARTES, cards);
        var runtime = new Runtime(prefs, seed: seed);
        GameSetup.RegisterScreens(runtime);
        var stream = new MemoryStream();
        var transcript = new MatchTranscript(stream, ownsStream: false);
        runtime.Screens.OpenNow(GameSetup.FirstScreen);
        AutoplaySession.Start(runtime, 2, transcript, quitWhenDone: true);
        var display = (HeadlessDisplay)runtime.Platform.Display;
        var ticks = 0;
        var log = new System.Text.StringBuilder();
        long written = 0;
        while (!display.QuitRequested && runtime.Clock.Time < 900)
        {
            runtime.Tick(Frame, skip ? runtime.FramesUntilDue(Frame) : 1);
            ticks++;
            // The events of this tick, stamped with its game time.
            transcript.Flush();
            if (stream.Length == written)
                continue;
            log.Append(runtime.Clock.Time.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(' ')
                .Append(System.Text.Encoding.UTF8.GetString(stream.GetBuffer(), (int)written, (int)(stream.Length - written)));
            written = stream.Length;
        }
        Assert.True(display.QuitRequested);
        return (log.ToString(), ticks);
    }
}
