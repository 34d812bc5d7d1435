using CardArt.Icon;

namespace CardArt.Tests;

public class AppIconTests
{
    /// <summary>The window's icon as its library reads a BMP: the header's fields, rows bottom-up, colour not
    /// premultiplied, and the alpha mask that keeps the corners clear.</summary>
    [Fact]
    public void The_window_icon_is_a_bottom_up_32_bit_bmp_with_its_alpha_and_straight_colour()
    {
        using var icon = AppIcon.Render(AppIcon.WindowSize);
        var path = Path.Combine(Path.GetTempPath(), $"icon-{Guid.NewGuid():N}.bmp");
        try
        {
            AppIcon.SaveBmp(icon, path);
            var bmp = File.ReadAllBytes(path);
            int I32(int at) => BitConverter.ToInt32(bmp, at);

            Assert.Equal("BM", System.Text.Encoding.ASCII.GetString(bmp, 0, 2));
            Assert.Equal(bmp.Length, I32(2));
            Assert.Equal(14 + 124, I32(10));
            Assert.Equal((124, 64, 64), (I32(14), I32(18), I32(22)));
            Assert.Equal((1, 32, 3), ((int)BitConverter.ToInt16(bmp, 26), (int)BitConverter.ToInt16(bmp, 28), I32(30)));
            Assert.Equal(unchecked((int)0xFF000000), I32(14 + 52));
            Assert.Equal(138 + 64 * 64 * 4, bmp.Length);

            byte[] At(int x, int y) => bmp.AsSpan(138 + ((63 - y) * 64 + x) * 4, 4).ToArray();
            Assert.Equal(0, At(0, 0)[3]);
            Assert.Equal(0, At(63, 63)[3]);
            var centre = icon.GetPixel(32, 32);
            Assert.Equal(new[] { centre.Blue, centre.Green, centre.Red, centre.Alpha }, At(32, 32));
            Assert.Equal(255, centre.Alpha);
            // At the left edge the felt shows, green over red, not a card.
            var felt = At(6, 32);
            Assert.True(felt[1] > felt[2] && felt[3] == 255, string.Join(",", felt));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
