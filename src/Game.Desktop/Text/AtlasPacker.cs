namespace Game.Desktop;

/// <summary>Where a glyph landed: page and pixel rectangle.</summary>
internal readonly record struct AtlasSlot(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Packs glyph rectangles into shelves on fixed-size pages and opens a new page when one is full.
/// Every rectangle that fits a page gets a slot; only one larger than a whole page is refused, and
/// that is reported, never dropped quietly.
/// </summary>
internal sealed class AtlasPacker(int pageWidth, int pageHeight, int padding = 1)
{
    private sealed class Shelf(int y, int height)
    {
        public int Y = y, Height = height, X;
    }

    private sealed class Page
    {
        public readonly List<Shelf> Shelves = [];
        public int NextY;
    }

    private readonly List<Page> _pages = [];

    public int PageWidth => pageWidth;
    public int PageHeight => pageHeight;
    public int PageCount => _pages.Count;

    public bool TryPack(int width, int height, out AtlasSlot slot)
    {
        slot = default;
        int w = width + padding, h = height + padding;
        if (width <= 0 || height <= 0 || w + padding > pageWidth || h + padding > pageHeight) return false;

        // Best existing shelf: tall enough, not much taller, with room left.
        Shelf? best = null;
        int bestPage = -1;
        for (int p = 0; p < _pages.Count; p++)
            foreach (var s in _pages[p].Shelves)
                if (s.Height >= h && s.Height <= h + h / 3 + 2 && s.X + w + padding <= pageWidth && (best == null || s.Height < best.Height))
                {
                    best = s;
                    bestPage = p;
                }

        if (best == null)
        {
            for (int p = 0; p < _pages.Count && best == null; p++)
                if (_pages[p].NextY + h + padding <= pageHeight) (best, bestPage) = (OpenShelf(_pages[p], h), p);
            if (best == null)
            {
                _pages.Add(new Page());
                bestPage = _pages.Count - 1;
                best = OpenShelf(_pages[bestPage], h);
            }
        }

        slot = new AtlasSlot(bestPage, best.X + padding, best.Y + padding, width, height);
        best.X += w;
        return true;
    }

    private static Shelf OpenShelf(Page page, int h)
    {
        var s = new Shelf(page.NextY, h);
        page.NextY += h;
        page.Shelves.Add(s);
        return s;
    }
}
