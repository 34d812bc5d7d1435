/*
 * Checks the window's starting size: 1280x720 where 80 percent of the desktop has room for it,
 * otherwise a smaller 16:9 size. For 1280x1024, 80 percent of the width is 1024, and 1024 × 9 / 16
 * = 576.
 */
namespace Baralla.Desktop.Tests;

public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1600, 900, 1280, 720)]
    [InlineData(3840, 2160, 1280, 720)]
    [InlineData(1366, 768, 1092, 614)]
    [InlineData(1280, 1024, 1024, 576)]
    [InlineData(1024, 768, 819, 461)]
    [InlineData(0, 0, 1280, 720)]
    public void Initial_IsTheDesignSizeOrEightyPercentOfASmallerDesktop(int desktopWidth, int desktopHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowSize.Initial(desktopWidth, desktopHeight));
    }
}
