using Baralla.Engine;

namespace Baralla.Screens;

/// <summary>F1 opens the how-to-play page on the screen that carries this (every felt screen).</summary>
public sealed class HowToPlayKey : Component
{
    // Only a key press wakes it, and keys come with a frame of their own.
    protected override double NextDueTime => double.PositiveInfinity;

    protected override void Update()
    {
        var keyboard = Runtime.Keyboard;
        if (keyboard.TextFocus != null || !keyboard.WentDown(Key.F1))
            return;
        keyboard.Consume(Key.F1);
        HowToPlay.Open();
    }
}
