/*
 * Composes a contact sheet from labelled pictures. Grid sizes every cell to the largest picture,
 * blends each picture over a checker pattern through Over, and has Text draw the label beneath it.
 * Colours are packed with red in the low byte and alpha in the high byte, as Png.Encode expects.
 */
using Game.Runtime;

namespace ArtSheet;

/// <summary>Lays pictures out on a grid with a small number under each, for looking at them side by side.</summary>
public static class Sheet
{
    // 3x5 digits, one row per digit, bit 2 = left column
    private static readonly int[][] Digits =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    public static PixelImage Grid(IReadOnlyList<(string label, PixelImage img)> cells, int cols, uint background = 0xFF3A3030)
    {
        // The 6 is a margin of 3 on both sides; the 16 is 3 above the picture, 3 below it and 10
        // for the digits.
        int cw = cells.Max(c => c.img.Width) + 6, ch = cells.Max(c => c.img.Height) + 16;
        // Rounds up, so 25 cells in 12 columns take 3 rows.
        int rows = (cells.Count + cols - 1) / cols;
        var sheet = new PixelImage(cw * cols, ch * rows);
        Array.Fill(sheet.Pixels, background);
        for (int i = 0; i < cells.Count; i++)
        {
            int ox = (i % cols) * cw + 3, oy = (i / cols) * ch + 3;
            var img = cells[i].img;
            // checker under transparent parts so alpha edges show
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    uint bg = ((x / 8 + y / 8) % 2 == 0) ? 0xFF807878u : 0xFF686060u;
                    sheet[ox + x, oy + y] = Over(img[x, y], bg);
                }
            Text(sheet, ox, oy + img.Height + 3, cells[i].label);
        }
        return sheet;
    }

    /// <summary>
    /// Blends by the alpha of fg and returns an opaque colour: a channel of 255 at alpha 128 over
    /// 120 gives 187.
    /// </summary>
    private static uint Over(uint fg, uint bg)
    {
        float a = (fg >> 24) / 255f;
        uint r = (uint)((fg & 255) * a + (bg & 255) * (1 - a));
        uint g = (uint)(((fg >> 8) & 255) * a + ((bg >> 8) & 255) * (1 - a));
        uint b = (uint)(((fg >> 16) & 255) * a + ((bg >> 16) & 255) * (1 - a));
        return r | g << 8 | b << 16 | 0xFF000000u;
    }

    /// <summary>
    /// Each character advances 8 pixels, and anything but a digit leaves a gap. Clipping covers the
    /// right and bottom edges only, so x and y must not be negative.
    /// </summary>
    public static void Text(PixelImage img, int x, int y, string s)
    {
        foreach (char ch in s)
        {
            if (ch >= '0' && ch <= '9')
            {
                var d = Digits[ch - '0'];
                for (int r = 0; r < 5; r++)
                    for (int c = 0; c < 3; c++)
                        if ((d[r] >> (2 - c) & 1) != 0)
                            for (int k = 0; k < 4; k++)
                            {
                                // k walks a 2x2 block, doubling the 3x5 glyph to 6x10 pixels.
                                int px = x + c * 2 + k % 2, py = y + r * 2 + k / 2;
                                if (px < img.Width && py < img.Height) img[px, py] = 0xFFFFFFFF;
                            }
            }
            x += 8;
        }
    }
}
