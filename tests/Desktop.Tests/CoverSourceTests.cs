/*
 * Checks which rectangle of a 1920x1080 picture is drawn to fill windows of other shapes.
 */
using Raylib_cs;

namespace TofiAR.Desktop.Tests;

/// <summary>A backdrop fills any window shape without being squashed: only its edges are cut.</summary>
public class CoverSourceTests
{
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(800, 600, 240, 0, 1440, 1080)]
    [InlineData(1080, 1920, 656.25, 0, 607.5, 1080)]
    [InlineData(1920, 600, 0, 240, 1920, 600)]
    public void Cuts_the_middle_of_the_window_shape_out_of_a_wide_picture(float w, float h, float x, float y, float sw, float sh)
    {
        // For 800x600 the height limits: 1080 / 600 = 1.8, so 800 * 1.8 = 1440 columns are kept
        // and (1920 - 1440) / 2 = 240 are cut on the left.
        var source = UiRenderer.CoverSource(1920, 1080, new Rectangle(0, 0, w, h));
        Assert.Equal(x, source.X, 3);
        Assert.Equal(y, source.Y, 3);
        Assert.Equal(sw, source.Width, 3);
        Assert.Equal(sh, source.Height, 3);
    }
}
