namespace Game.Desktop;

/// <summary>One laid-out line: codepoints [Start, End) (trailing spaces left out) and their width.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Splits text into lines no wider than a limit. Japanese may break between any two characters, except
/// before closing punctuation and small kana or after opening brackets; Latin breaks after spaces; a word
/// longer than the line is cut where it overflows. '\n' always ends a line. A sign stays with its number
/// ("＋80"), and an item option in lenticular brackets ("【★体力＋1000】") stays on one line when it fits.
/// </summary>
internal static class LineBreaker
{
    private const string NoLineStart = "、。，．・：；？！ー―‐〜～…‥）〕］｝〉》」』】〙〗〟’”ゝゞヽヾぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ々,.!?:;)]}%";
    private const string NoLineEnd = "（〔［｛〈《「『【〘〖〝‘“([{";

    /// <param name="maxWidth">0 or less: no wrapping, only '\n' breaks.</param>
    public static List<TextLine> Break(ReadOnlySpan<int> cps, ReadOnlySpan<float> advances, float maxWidth)
    {
        var lines = new List<TextLine>();
        int n = cps.Length;
        if (n == 0) return lines;
        bool wrap = maxWidth > 0;
        float limit = maxWidth + 0.01f;
        int lineStart = 0, breakAt = -1, inOption = 0;
        float width = 0;
        int i = 0;
        while (i < n)
        {
            int c = cps[i];
            if (c == '\n')
            {
                lines.Add(Trimmed(cps, advances, lineStart, i));
                lineStart = i + 1;
                width = 0;
                breakAt = -1;
                inOption = 0;
                i++;
                continue;
            }
            if (i > lineStart && inOption == 0 && CanBreakBefore(cps[i - 1], c)) breakAt = i;
            if (wrap && i > lineStart && !IsSpace(c) && width + advances[i] > limit)
            {
                int cut = breakAt > lineStart ? breakAt : i;
                lines.Add(Trimmed(cps, advances, lineStart, cut));
                lineStart = cut;
                while (lineStart < i && IsSpace(cps[lineStart])) lineStart++;
                width = 0;
                for (int k = lineStart; k < i; k++) width += advances[k];
                breakAt = -1;
                continue;
            }
            width += advances[i];
            if (c == '【') inOption++;
            else if (c == '】' && inOption > 0) inOption--;
            i++;
        }
        lines.Add(Trimmed(cps, advances, lineStart, n));
        return lines;
    }

    private static TextLine Trimmed(ReadOnlySpan<int> cps, ReadOnlySpan<float> adv, int start, int end)
    {
        while (end > start && IsSpace(cps[end - 1])) end--;
        float w = 0;
        for (int k = start; k < end; k++) w += adv[k];
        return new TextLine(start, end, w);
    }

    public static bool IsSpace(int c) => c == ' ' || c == '\t' || c == 0x3000 || c == 0xA0 || c == '\r';

    public static bool CanBreakBefore(int prev, int c)
    {
        if (IsSpace(c)) return false;
        if (IsSpace(prev)) return true;
        if (c < 0x10000 && NoLineStart.Contains((char)c)) return false;
        if (prev < 0x10000 && NoLineEnd.Contains((char)prev)) return false;
        if (prev is '＋' or '－' or '+' or '×' && (c is >= '0' and <= '9' || c is >= '０' and <= '９')) return false;
        return IsCjk(prev) || IsCjk(c);
    }

    public static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF   // radicals, punctuation, kana, ideographs
        or >= 0xAC00 and <= 0xD7AF     // hangul
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFF00 and <= 0xFFEF     // full- and half-width forms
        or >= 0x1F000 and <= 0x1FAFF   // pictographs break like ideographs
        or >= 0x20000 and <= 0x3FFFF;
}
