/*
 * Checks the mapping between a window of a given size and a canvas of 1280 x 720 units, whose
 * origin is its centre and whose y axis points up. Letterbox.For works out the scale and the bars,
 * and CanvasToWindow and WindowToCanvas convert points with them. The tests pin the numbers first,
 * then the round trip, then the direction of the axes.
 */
using System.Numerics;
using Game.Desktop;

namespace Game.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the room left over is split into two
    /// equal bars. For 1000 x 1000 the scale is 0.78125, the picture 562.5 high and each bar
    /// 218.75.
    /// </summary>
    [Theory]
    // window w, h, expected scale, bar x, bar y
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1000, 1000, 1000f / 1280, 0f, (1000 - 720 * 1000f / 1280) / 2)]
    [InlineData(2000, 720, 1f, 360f, 0f)]
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void Fits_the_canvas_keeping_its_shape(int w, int h, float scale, float barX, float barY)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(barX, box.OffsetX, 3);
        Assert.Equal(barY, box.OffsetY, 3);
        // The canvas corners land on the edges of the picture area, centred in the window.
        var topLeft = box.CanvasToWindow(new Vector2(-640, 360));
        var bottomRight = box.CanvasToWindow(new Vector2(640, -360));
        Assert.Equal(barX, topLeft.X, 3);
        Assert.Equal(barY, topLeft.Y, 3);
        Assert.Equal(w - barX, bottomRight.X, 2);
        Assert.Equal(h - barY, bottomRight.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1917, 1003)]
    [InlineData(800, 1200)]
    public void Window_and_canvas_coordinates_map_back_and_forth(int w, int h)
    {
        var box = Letterbox.For(w, h);
        foreach (var p in new[] { Vector2.Zero, new Vector2(-640, 360), new Vector2(123.5f, -301), new Vector2(640, -360) })
        {
            var back = box.WindowToCanvas(box.CanvasToWindow(p));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    [Fact]
    public void Window_centre_is_canvas_origin_and_y_points_up()
    {
        var box = Letterbox.For(1000, 1000);
        var centre = box.WindowToCanvas(new Vector2(500, 500));
        Assert.Equal(0, centre.X, 3);
        Assert.Equal(0, centre.Y, 3);
        // Window y grows downwards, so 100 lies above the centre and must come out positive: (500
        // - 100) / 0.78125 = 512.
        Assert.True(box.WindowToCanvas(new Vector2(500, 100)).Y > 0);
        // A click on the black bar above the picture is outside the canvas.
        Assert.True(box.WindowToCanvas(new Vector2(500, 10)).Y > 360);
    }
}
