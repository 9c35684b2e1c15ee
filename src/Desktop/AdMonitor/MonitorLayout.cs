using Engine.Core;

namespace Desktop.AdMonitor;

/// <summary>One line of monitor text placed in the window, in pixels.</summary>
public readonly record struct MonitorPlacedText(string Text, float X, float Y, float Width, MonitorCellTone Tone);

/// <summary>
/// Where the monitor's cells go in a window of a given size: a text size of at least <see cref="MinTextSize"/>
/// pixels that grows with the window, a panel no wider than the window, each cell wrapped to the room before the
/// next cell of its row (or the panel's edge), and the rows that do not fit below the window's bottom left out
/// (the last rows are the oldest events). Worked out again only when the text or the window size changed.
/// </summary>
public sealed class MonitorLayout
{
    public const float MinTextSize = 12f;
    public const float LineFactor = 1.25f;

    private readonly List<MonitorPlacedText> _placed = [];
    private readonly List<string> _wrapped = [];
    private long _builtFor = -1;
    private int _builtWidth = -1;
    private int _builtHeight = -1;

    public float Size { get; private set; }

    public RectF Panel { get; private set; }

    public IReadOnlyList<MonitorPlacedText> Placed => _placed;

    /// <summary>Rows of the text that found no room below the others.</summary>
    public int RowsLeftOut { get; private set; }

    /// <summary>The text size for a window: every row at once where it fits, never below the minimum, larger on large windows.</summary>
    public static float TextSize(int rows, int width, int height)
    {
        float largest = 18f * MathF.Max(1f, height / 1080f);
        float byHeight = height / ((rows * LineFactor) + 1.2f);
        float byWidth = width / MonitorText.PanelWidth;
        return Math.Clamp(MathF.Min(byHeight, byWidth), MinTextSize, largest);
    }

    /// <summary>Lays <paramref name="text"/> out for the window; <paramref name="measure"/> gives a text's width at a size.</summary>
    public void Fit(MonitorText text, int width, int height, Func<string, float, float> measure)
    {
        if (text.Changes == _builtFor && width == _builtWidth && height == _builtHeight)
            return;
        _builtFor = text.Changes;
        _builtWidth = width;
        _builtHeight = height;

        // Wrapped cells take more lines than the rows counted: a smaller size (not below the minimum) may still fit them all.
        float size = TextSize(text.Rows, width, height);
        for (int attempt = 0; ; attempt++)
        {
            FitAt(text, width, height, size, measure);
            if (RowsLeftOut == 0 || size <= MinTextSize || attempt == 8)
                break;
            size = MathF.Max(MinTextSize, size * 0.92f);
        }
    }

    private void FitAt(MonitorText text, int width, int height, float size, Func<string, float, float> measure)
    {
        _placed.Clear();
        float line = size * LineFactor;
        float margin = size * 0.6f;
        float panelWidth = MathF.Min(width, MonitorText.PanelWidth * size);
        float right = panelWidth - margin;
        float y = margin;
        int leftOut = 0;
        var cells = text.Cells;
        int i = 0;
        while (i < cells.Count)
        {
            int row = cells[i].Row;
            int end = i;
            while (end < cells.Count && cells[end].Row == row)
                end++;
            int start = _placed.Count;
            int lines = 1;
            for (int c = i; c < end; c++)
            {
                var cell = cells[c];
                if (cell.Text.Length == 0)
                    continue;
                float x = margin + (cell.Column * size);
                float limit = right;
                for (int n = c + 1; n < end; n++)
                {
                    if (cells[n].Text.Length > 0)
                    {
                        limit = MathF.Min(right, margin + (cells[n].Column * size) - (size * 0.5f));
                        break;
                    }
                }
                Wrap(cell.Text, MathF.Max(size, limit - x), size, measure);
                for (int k = 0; k < _wrapped.Count; k++)
                    _placed.Add(new MonitorPlacedText(_wrapped[k], x, y + (k * line), measure(_wrapped[k], size), cell.Tone));
                lines = Math.Max(lines, _wrapped.Count);
            }
            if (y + (lines * line) > height - margin + (line - size) && start > 0)
            {
                // No room for this row: it and every row after it are left out.
                _placed.RemoveRange(start, _placed.Count - start);
                for (int r = i; r < cells.Count; r++)
                {
                    if (r == i || cells[r].Row != cells[r - 1].Row)
                        leftOut++;
                }
                break;
            }
            y += lines * line;
            i = end;
        }
        Size = size;
        RowsLeftOut = leftOut;
        Panel = new RectF(0f, 0f, panelWidth, MathF.Min(height, y + margin - (line - size)));
    }

    // Breaks at spaces; a word wider than the room is broken where it reaches the edge.
    private void Wrap(string text, float room, float size, Func<string, float, float> measure)
    {
        _wrapped.Clear();
        if (measure(text, size) <= room)
        {
            _wrapped.Add(text);
            return;
        }
        var current = "";
        foreach (var word in text.Split(' '))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (measure(candidate, size) <= room)
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0)
                _wrapped.Add(current);
            current = word;
            while (current.Length > 1 && measure(current, size) > room)
            {
                int fit = 1;
                while (fit < current.Length && measure(current[..(fit + 1)], size) <= room)
                    fit++;
                _wrapped.Add(current[..fit]);
                current = current[fit..];
            }
        }
        if (current.Length > 0)
            _wrapped.Add(current);
    }
}
