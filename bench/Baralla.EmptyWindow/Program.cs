using Baralla.EmptyWindow;

// Usage: Baralla.EmptyWindow [--seconds S] [--frames N] [--size WxH]
// Opens a window (1280x720 unless --size says otherwise, so that it can match the game's) that clears the
// screen, presents one frame and then N more spread evenly over S seconds (as fast as it can when N is not
// given), and quits. It prints "first-frame" after its first present and "present N" after each one, so the
// benchmark can time it and count its frames like the game's.
var seconds = 30.0;
int? frames = null;
var (width, height) = (1280, 720);
for (var i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--seconds")
        seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--frames")
        frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h])
        (width, height) = (int.Parse(w, System.Globalization.CultureInfo.InvariantCulture), int.Parse(h, System.Globalization.CultureInfo.InvariantCulture));
}
using var window = new ClearingWindow(seconds, frames, width, height);
window.Run();
