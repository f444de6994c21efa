using System.Numerics;
using System.Runtime.CompilerServices;
using Game.Runtime;

namespace Game.Desktop;

/// <summary>
/// Keeps each Text's layout until something that shapes it changes (its text version, size, font size,
/// colour, alignment ...). Entries go away with their Text.
/// </summary>
internal sealed class TextLayoutCache(IGlyphMetrics metrics)
{
    private readonly ConditionalWeakTable<Text, Entry> _entries = new();

    /// <summary>Layouts computed so far (a cache hit computes none).</summary>
    public int LayoutsMade { get; private set; }

    public TextLayout Get(Text text)
    {
        var size = text.Node.Size;
        var key = new Key(text.Version, text.FontSize, size, text.Wrap, text.Alignment, text.LineSpacing, text.Color, text.Bold, text.RichText);
        if (_entries.TryGetValue(text, out var entry) && entry.Key == key) return entry.Layout;
        var layout = TextLayout.Create(text.Runs, text.FontSize, text.LineSpacing, text.Alignment, size.X, size.Y, text.Wrap, metrics);
        LayoutsMade++;
        _entries.AddOrUpdate(text, new Entry(key, layout));
        return layout;
    }

    private readonly record struct Key(int Version, int FontSize, Vector2 Size, bool Wrap, TextAlign Align, float LineSpacing, Color Color, bool Bold, bool Rich);

    private sealed record Entry(Key Key, TextLayout Layout);
}
