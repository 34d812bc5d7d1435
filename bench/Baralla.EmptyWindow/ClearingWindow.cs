using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Baralla.EmptyWindow;

/// <summary>The least a MonoGame DesktopGL window does: clear and present, paced by sleeping.</summary>
public sealed class ClearingWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly double _seconds;
    private readonly int? _frames;
    private readonly Stopwatch _clock = new();
    private readonly TextWriter _out = Console.Out;
    private long _presented;
    private bool _drawDue = true;

    public ClearingWindow(double seconds, int? frames, int width, int height)
    {
        _seconds = seconds;
        _frames = frames;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        Window.Title = "Empty window";
    }

    protected override void Update(GameTime gameTime)
    {
        // The run is timed from the first Update, so the time taken to create the window is not
        // part of it.
        if (!_clock.IsRunning)
            _clock.Start();
        var elapsed = _clock.Elapsed.TotalSeconds;
        if (elapsed >= _seconds)
        {
            Exit();
            return;
        }
        if (_frames is { } n)
        {
            // The first frame comes at once; the next n are due at even shares of the run. Sleep until the
            // next is due, or skip drawing once all of them have been shown.
            var dueAt = _presented == 0 ? 0 : n <= 0 ? double.MaxValue : (_presented - 1) * _seconds / n;
            // With 30 seconds and 60 frames, the second present is due at 0 s, the third at 0.5 s
            // and the 61st at 29.5 s; after that _presented is 61 and drawing stops.
            _drawDue = _presented <= n;
            var wait = Math.Min(dueAt, _seconds) - elapsed;
            if (wait > 0)
            {
                // Sleeping at most 0.1 s at a time returns control to the game loop during a long
                // wait. If the frame is still early afterwards, its draw is suppressed and the
                // next Update goes on waiting.
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, 0.1)));
                if (_presented > n || _clock.Elapsed.TotalSeconds < dueAt)
                {
                    SuppressDraw();
                    return;
                }
            }
            if (!_drawDue)
                SuppressDraw();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(20, 70, 40));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _presented++;
        if (_presented == 1)
        {
            _out.WriteLine("first-frame");
            // As the game says it, so the benchmark can check that both windows have the same size.
            var p = GraphicsDevice.PresentationParameters;
            Console.Error.WriteLine($"window {p.BackBufferWidth}x{p.BackBufferHeight}");
        }
        _out.WriteLine("present " + _presented);
        _out.Flush();
    }
}
