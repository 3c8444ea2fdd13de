using System.Text;
using Carom.Engine.Graphics;
using Carom.Engine.UI;

namespace Carom.Levels;

/// <summary>
/// The live loop's card over the level when its file cannot be opened: a title, what to do, and
/// each problem as the checker wrote it (file, object, field), wrapped to the window's width. The
/// lines are laid out once per change of text or window size, not every frame.
/// </summary>
public sealed class LevelProblemPanel
{
    /// <summary>Above every game screen and the ad overlay.</summary>
    public const int Order = 10_000;
    public const string Title = "This level cannot open";
    public const string Advice = "Fix the file and save it: the level reopens by itself.";

    const float Margin = 24f, Padding = 22f, TitleSize = 32f, AdviceSize = 19f, LineSize = 20f, LineGap = 6f;
    // The window font's average advance is about half its size; a little under keeps lines inside.
    const float CharWidth = 0.47f;

    static readonly Color Dim = new(0.03f, 0.04f, 0.08f, 0.78f);
    static readonly Color Card = Color.FromHex("#1E2233");
    static readonly Color Edge = Color.FromHex("#FF6B6B");
    static readonly Color TitleColor = Color.FromHex("#FF8A80");
    static readonly Color AdviceColor = Color.FromHex("#B8C2E6");
    static readonly Color FileColor = Color.FromHex("#FFD166");
    static readonly Color TextColor = Color.FromHex("#F4F6FB");

    IReadOnlyList<string> problems = Array.Empty<string>();
    readonly List<(string text, Color color, float gapBefore)> lines = new();
    int laidOutFor = -1;

    /// <summary>The window's size in pixels, read when drawing (the pointer knows it).</summary>
    public Func<(int Width, int Height)> ScreenSize { get; set; } = () => (540, 960);

    public bool Visible => problems.Count > 0;

    /// <summary>Shows these problems; none hides the card.</summary>
    public void Show(IReadOnlyList<string> list)
    {
        problems = list;
        laidOutFor = -1;
    }

    /// <summary>The lines as laid out for a window this wide: each problem's file on its own line, then
    /// the rest wrapped at spaces.</summary>
    public IReadOnlyList<string> Lines(int width)
    {
        Layout(width);
        var texts = new List<string>(lines.Count);
        foreach (var l in lines) texts.Add(l.text);
        return texts;
    }

    public void Draw(IUiPainter painter)
    {
        if (!Visible) return;
        var (w, h) = ScreenSize();
        Layout(w);
        painter.Rect(new UiRect(0, 0, w, h), Dim);
        float cardW = w - 2 * Margin;
        float textH = TitleSize + LineGap + AdviceSize;
        foreach (var l in lines) textH += l.gapBefore + LineSize + LineGap;
        float cardH = MathF.Min(h - 2 * Margin, textH + 2 * Padding);
        var card = new UiRect(Margin, (h - cardH) / 2f, cardW, cardH);
        painter.Rect(card, Card, 14f);
        painter.RectOutline(card, Edge, 3f, 14f);

        float x = card.X + Padding, width = cardW - 2 * Padding;
        float top = card.Y + card.Height - Padding;
        painter.Text(Title, new UiRect(x, top - TitleSize, width, TitleSize), TitleSize, TitleColor, TextAlign.Left);
        top -= TitleSize + LineGap;
        painter.Text(Advice, new UiRect(x, top - AdviceSize, width, AdviceSize), AdviceSize, AdviceColor, TextAlign.Left);
        top -= AdviceSize + LineGap;
        foreach (var (text, color, gap) in lines)
        {
            top -= gap;
            if (top - LineSize < card.Y + Padding) break; // a long list stops at the card's edge
            painter.Text(text, new UiRect(x, top - LineSize, width, LineSize), LineSize, color, TextAlign.Left);
            top -= LineSize + LineGap;
        }
    }

    void Layout(int width)
    {
        if (laidOutFor == width) return;
        laidOutFor = width;
        lines.Clear();
        int perLine = Math.Max(16, (int)((width - 2 * Margin - 2 * Padding) / (LineSize * CharWidth)));
        foreach (var p in problems)
        {
            // "levels/Level27.json: object ..., field ...: what" — the file first, in its own colour.
            int colon = p.IndexOf(": ", StringComparison.Ordinal);
            string file = colon > 0 ? p[..colon] : p, rest = colon > 0 ? p[(colon + 2)..] : "";
            lines.Add((file, FileColor, 14f));
            foreach (var line in Wrap(rest, perLine)) lines.Add((line, TextColor, 0f));
        }
    }

    /// <summary>Breaks text at spaces into lines of at most perLine characters (a longer word is cut).</summary>
    public static List<string> Wrap(string text, int perLine)
    {
        var result = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var w = word;
            while (w.Length > perLine)
            {
                if (line.Length > 0) { result.Add(line.ToString()); line.Clear(); }
                result.Add(w[..perLine]);
                w = w[perLine..];
            }
            if (line.Length > 0 && line.Length + 1 + w.Length > perLine) { result.Add(line.ToString()); line.Clear(); }
            if (line.Length > 0) line.Append(' ');
            line.Append(w);
        }
        if (line.Length > 0) result.Add(line.ToString());
        return result;
    }
}
