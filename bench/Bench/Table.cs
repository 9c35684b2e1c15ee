/*
 * Collects benchmark results as ready-formatted text and prints them as a Markdown table with
 * aligned columns. The Add methods turn their numbers into text and a verdict, then hand both to
 * Row, which stores them and updates AllMet. Print writes the rows in the order they were added,
 * so it and AllMet cover only what was added before they are used.
 */
using System.Globalization;

namespace Bench;

/// <summary>The printed table: the game's figure, the baseline's, their ratio, the budget and whether it is met.</summary>
public sealed class Table
{
    private readonly List<(string Figure, string Game, string Baseline, string Ratio, string Budget, string Met)> _rows = [];

    /// <summary>
    /// Starts true and is only ever lowered by Row, so a table with no rows, or with only unjudged
    /// ones, counts as met.
    /// </summary>
    public bool AllMet { get; private set; } = true;

    /// <summary>A figure whose budget is a ratio (<paramref name="maxRatio"/>) or an absolute aim (<paramref name="absoluteLimit"/>).</summary>
    public void Add(string figure, double game, double baseline, string budget, double? maxRatio = null, double? absoluteLimit = null)
    {
        double ratio = game / baseline;
        // The ratio limit wins if both are given. It is inclusive, while the absolute limit is
        // strict: a game figure equal to the limit fails. With neither limit the verdict is null.
        // A zero baseline gives infinity or NaN for non-negative figures, which fails any finite
        // ratio limit.
        bool? met = maxRatio is double r ? ratio <= r : absoluteLimit is double a ? game < a : null;
        Row(figure, F(game), F(baseline), ratio.ToString("0.00", CultureInfo.InvariantCulture) + "x", budget, met);
    }

    public void AddPlain(string figure, double game, double baseline, string budget, bool? met) =>
        Row(figure, F(game), F(baseline), (game / baseline).ToString("0.00", CultureInfo.InvariantCulture) + "x", budget, met);

    public void AddBytes(string figure, double bytes) =>
        Row(figure, F(bytes), "0", "-", "0", bytes == 0);

    public void Print(TextWriter w)
    {
        var header = ("figure", "game", "baseline", "ratio", "budget", "met");
        int[] widths = new int[6];
        foreach (var r in _rows.Prepend(header))
        {
            // Widths must be final before the first line is written, so this pass covers the
            // header and all rows.
            widths[0] = Math.Max(widths[0], r.Item1.Length);
            widths[1] = Math.Max(widths[1], r.Item2.Length);
            widths[2] = Math.Max(widths[2], r.Item3.Length);
            widths[3] = Math.Max(widths[3], r.Item4.Length);
            widths[4] = Math.Max(widths[4], r.Item5.Length);
            widths[5] = Math.Max(widths[5], r.Item6.Length);
        }
        void Line((string, string, string, string, string, string) r) =>
            w.WriteLine($"| {r.Item1.PadRight(widths[0])} | {r.Item2.PadLeft(widths[1])} | {r.Item3.PadLeft(widths[2])} | {r.Item4.PadLeft(widths[3])} | {r.Item5.PadRight(widths[4])} | {r.Item6.PadRight(widths[5])} |");
        Line(header);
        // The colon marks a right-aligned column. Replacing "-:|" drops one dash to make room for
        // it: a width of 5 gives 7 dashes plus a colon, cut to 6 plus the colon, still 7
        // characters.
        w.WriteLine($"|{new string('-', widths[0] + 2)}|{new string('-', widths[1] + 2)}:|{new string('-', widths[2] + 2)}:|{new string('-', widths[3] + 2)}:|{new string('-', widths[4] + 2)}|{new string('-', widths[5] + 2)}|".Replace("-:|", ":|", StringComparison.Ordinal));
        foreach (var r in _rows)
            Line(r);
    }

    private void Row(string figure, string game, string baseline, string ratio, string budget, bool? met)
    {
        // Null means not judged, so it prints "-" and leaves AllMet alone.
        if (met == false)
            AllMet = false;
        _rows.Add((figure, game, baseline, ratio, budget, met switch { true => "yes", false => "NO", null => "-" }));
    }

    /// <summary>
    /// 123.4 becomes "123" and 12.34 becomes "12.3".
    /// </summary>
    private static string F(double v) => v.ToString(v >= 100 ? "0" : "0.0", CultureInfo.InvariantCulture);
}
