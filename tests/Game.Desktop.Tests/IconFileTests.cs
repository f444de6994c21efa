/*
 * Checks that IconFile.Write saves the drawn portrait as a PNG and refuses other file names. The
 * written file is loaded back through Raylib and compared pixel by pixel with IconFile.Picture.
 * Write returns null on success and a message otherwise.
 */
using Raylib_cs;

namespace Game.Desktop.Tests;

public sealed class IconFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts with an empty directory
    /// of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-icon").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public unsafe void The_icon_is_written_as_a_256_pixel_png_of_the_drawn_portrait()
    {
        // The folder sub does not exist yet, so Write has to create it.
        string path = Path.Combine(_dir, "sub", "icon.png");
        Assert.Null(IconFile.Write(path));

        var bytes = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((256, 256), (image.Width, image.Height));
            var colors = Raylib.LoadImageColors(image);
            var expected = IconFile.Picture().Pixels;
            int differing = 0, opaque = 0;
            for (int i = 0; i < 256 * 256; i++)
            {
                var c = colors[i];
                // Red goes into the lowest byte and alpha into the highest, the order of Picture's
                // pixels; opaque red is 0xFF0000FF.
                uint px = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
                if (px != expected[i]) differing++;
                if (c.A == 255) opaque++;
            }
            Raylib.UnloadImageColors(colors);
            Assert.Equal(0, differing);
            // A framed portrait fills its square: an icon with see-through holes would look broken on a dark panel.
            Assert.Equal(256 * 256, opaque);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData("icon.jpg", "should end in .png")]
    [InlineData("", "should end in .png")]
    public void A_file_that_is_not_a_png_is_refused(string file, string message)
    {
        // Combining with an empty name gives the directory itself, a path without the .png ending.
        Assert.Contains(message, IconFile.Write(Path.Combine(_dir, file)));
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
