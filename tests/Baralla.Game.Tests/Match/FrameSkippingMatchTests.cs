using Baralla.Autoplay;
using Baralla.Device;
using Baralla.Engine;
using Baralla.Match;
using Baralla.Screens;
using Baralla.Settings;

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
        var stream = new StampingStream(runtime.Clock);
        var transcript = new MatchTranscript(stream, ownsStream: false);
        runtime.Screens.OpenNow(GameSetup.FirstScreen);
        AutoplaySession.Start(runtime, 2, transcript, quitWhenDone: true);
        var display = (HeadlessDisplay)runtime.Platform.Display;
        var ticks = 0;
        while (!display.QuitRequested && runtime.Clock.Time < 900)
        {
            runtime.Tick(Frame, skip ? runtime.FramesUntilDue(Frame) : 1);
            ticks++;
        }
        Assert.True(display.QuitRequested);
        return (stream.Stamped.ToString(), ticks);
    }

    // Each line of the transcript stamped with the game time at which it was written, inside a tick that
    // covers several frames as much as at its end.
    private sealed class StampingStream(Clock clock) : Stream
    {
        private readonly MemoryStream _line = new();

        public System.Text.StringBuilder Stamped { get; } = new();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            _line.Write(buffer);
            if (buffer.Length == 0 || buffer[^1] != (byte)'\n')
                return;
            Stamped.Append(clock.Time.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(' ')
                .Append(System.Text.Encoding.UTF8.GetString(_line.GetBuffer(), 0, (int)_line.Length));
            _line.SetLength(0);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _line.Length;
        public override long Position { get => _line.Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
