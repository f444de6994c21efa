namespace Game.Runtime;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text element. Rich-text tags in <see cref="Value"/> are honoured when <see cref="RichText"/> is on.</summary>
public sealed class Text : Component
{
    private string _text = "";
    private List<TextRun>? _runs;
    private Color _runsColor;
    private bool _runsBold;
    private bool _runsRich;

    /// <summary>The text as the game writes it, tags included.</summary>
    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _runs = null;
            Version++;
        }
    }

    public int FontSize { get; set; } = 24;
    public Color Color { get; set; } = Color.White;
    public bool Bold { get; set; }
    public bool RichText { get; set; } = true;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Line spacing as a factor of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;
    /// <summary>Wraps lines at the node's width when true; otherwise text may overflow.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Draws a dark outline behind the glyphs (numbers over busy battle backgrounds).</summary>
    public bool Outline { get; set; }

    /// <summary>Bumped whenever the text changes, so a renderer can cache its layout.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runs == null || _runsColor != Color || _runsBold != Bold || _runsRich != RichText)
            {
                _runsColor = Color;
                _runsBold = Bold;
                _runsRich = RichText;
                _runs = RichText ? Runtime.RichText.Parse(_text, Color, Bold) : [new TextRun(_text, Color, Bold)];
            }
            return _runs;
        }
    }
}
