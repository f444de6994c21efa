/*
 * Turns tagged text into a flat list of styled runs in one left-to-right scan. Parse buffers
 * characters and, on accepting a tag, flushes them in the style in force so far before changing
 * it. Strip joins the texts of those same runs, so both agree on what counts as a tag.
 */
namespace Game.Runtime;

/// <summary>A piece of text with one colour and weight.</summary>
public readonly record struct TextRun(string Text, Color Color, bool Bold);

/// <summary>
/// Parses the rich-text tags the game writes: <c>&lt;color=#rrggbbaa&gt;</c> ... <c>&lt;/color&gt;</c> (nestable)
/// and <c>&lt;b&gt;</c> ... <c>&lt;/b&gt;</c>. Anything that is not a well-formed tag is shown as written.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, Color baseColor, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        colors.Push(baseColor);
        // A depth, so nested bold tags need as many closing ones; with baseBold it starts at 1,
        // and a lone closing tag turns bold off.
        int bold = baseBold ? 1 : 0;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Peek(), bold > 0));
            sb.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > 0)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=") && Color.TryParseHex(tag[6..], out var c))
                    {
                        Flush();
                        colors.Push(c);
                        i = close + 1;
                        continue;
                    }
                    // The base colour is never popped, so Peek in Flush cannot fail; a surplus
                    // closing tag stays as text.
                    if (tag.SequenceEqual("/color") && colors.Count > 1)
                    {
                        Flush();
                        colors.Pop();
                        i = close + 1;
                        continue;
                    }
                    if (tag.SequenceEqual("b"))
                    {
                        Flush();
                        bold++;
                        i = close + 1;
                        continue;
                    }
                    if (tag.SequenceEqual("/b") && bold > 0)
                    {
                        Flush();
                        bold--;
                        i = close + 1;
                        continue;
                    }
                }
            }
            // A '<' that opens no accepted tag also lands here; only that character is consumed,
            // so a tag after it is still found.
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with all recognised tags removed.</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text, Color.White);
        return string.Concat(runs.Select(r => r.Text));
    }
}
