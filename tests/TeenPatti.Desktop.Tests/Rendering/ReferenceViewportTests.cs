/*
 * Checks how the 1280 by 720 reference screen is fitted into a window, then the two conversions
 * built on that fit: window pixel to reference point, and reference rectangle to window rectangle.
 */
using Microsoft.Xna.Framework;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Tests.Rendering;

public class ReferenceViewportTests
{
    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the space left over is halved. For
    /// 1920 by 720 that is 1.0, with (1920 - 1280) / 2 = 320 on each side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0, 0, 0)]     // the reference size itself
    [InlineData(1920, 1080, 1.5, 0, 0)]    // same shape, bigger
    [InlineData(1920, 720, 1.0, 320, 0)]   // wider: bars left and right
    [InlineData(1280, 1024, 1.0, 0, 152)]  // taller: bars top and bottom
    [InlineData(640, 480, 0.5, 0, 60)]     // smaller than the reference
    public void The_reference_screen_is_scaled_uniformly_and_centred(int w, int h, double scale, int ox, int oy)
    {
        var v = ReferenceViewport.Fit(w, h);
        Assert.Equal(scale, v.Scale, 3);
        Assert.Equal((ox, oy), ((int)v.OffsetX, (int)v.OffsetY));
    }

    /// <summary>
    /// The offset is taken off before dividing by the scale: at 1920 by 720, pixel 1600 gives (1600
    /// - 320) / 1.0 = 1280, the right edge.
    /// </summary>
    [Theory]
    [InlineData(1920, 720, 320, 0, 0, 0)]
    [InlineData(1920, 720, 1600, 720, 1280, 720)]
    [InlineData(1920, 1080, 960, 540, 640, 360)]
    [InlineData(1280, 1024, 640, 152, 640, 0)]
    public void A_window_pixel_maps_back_to_the_reference_point_under_it(int w, int h, int px, int py, float rx, float ry)
    {
        var p = ReferenceViewport.Fit(w, h).ToReference(new Point(px, py));
        Assert.Equal(rx, p.X, 2);
        Assert.Equal(ry, p.Y, 2);
    }

    [Fact]
    public void A_clip_rectangle_is_in_window_pixels_and_never_leaves_the_window()
    {
        var v = ReferenceViewport.Fit(1920, 1080);
        Assert.Equal(new Rectangle(150, 300, 300, 150), v.ToWindow(100, 200, 200, 100));
        // At scale 1.5 the span from -50 to 10 becomes -75 to 15, and cutting it at the window's
        // edge leaves 0 to 15.
        Assert.Equal(new Rectangle(0, 0, 15, 15), v.ToWindow(-50, -50, 60, 60));
    }

    [Fact]
    public void A_minimised_window_of_no_size_does_not_divide_by_zero()
    {
        var v = ReferenceViewport.Fit(0, 0);
        Assert.True(v.Scale > 0 && float.IsFinite(v.Scale));
    }
}
