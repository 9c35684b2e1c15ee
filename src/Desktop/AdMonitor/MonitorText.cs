/*
 * Turns the ad monitor's model into a flat list of text cells, each with a column in font sizes, a
 * row and a tone, which MonitorLayout then places in pixels. Refresh is the entry point: it
 * rebuilds the whole list when the model's version differs from the one last built, then ticks the
 * cells so that running times move without a rebuild. Build writes the sections from top to
 * bottom, passing a running row number along, and Header adds the title row of one ad kind.
 * Changes tells MonitorLayout whether its last placement still holds, and Rows feeds its choice of
 * text size.
 */
using System.Globalization;

namespace Desktop.AdMonitor;

/// <summary>The monitor's lines as cells of text at a column and row, built from the model when it changes.</summary>
public sealed class MonitorText
{
    // Columns in font sizes from the panel's left edge.
    public const float TierColumn = 1f;
    public const float IdColumn = 5.5f;
    public const float StateColumn = 27f;
    public const float TimeColumn = 40f;
    /// <summary>
    /// MonitorLayout divides the window's width by this to bound the text size: 552 pixels give 46
    /// columns of 12 pixels, its minimum. With its margins of 0.6 at both sides, a cell at
    /// TimeColumn has 46 - 0.6 - 40.6 = 4.8 font sizes before it wraps.
    /// </summary>
    public const float PanelWidth = 46f;

    /// <summary>
    /// Order matters: MonitorLayout takes neighbouring cells with the same row as one line and
    /// wraps each cell before the next non-empty one in the list, so cells must be added row by row
    /// and from left to right.
    /// </summary>
    private readonly List<MonitorCell> _cells = [];
    private long _builtVersion = -1;

    public IReadOnlyList<MonitorCell> Cells => _cells;

    public int Rows { get; private set; }

    /// <summary>Grows whenever any cell's text changed.</summary>
    public long Changes { get; private set; }

    /// <summary>Brings the cells up to date: rebuilt when the model changed, countdowns rewritten only when their tenth of a second moves.</summary>
    public void Refresh(AdMonitorModel model)
    {
        if (model.Version != _builtVersion)
        {
            _builtVersion = model.Version;
            Build(model);
            Changes++;
        }
        // Runs after a rebuild too, so Changes can grow by more than one per call; MonitorLayout
        // only compares it for equality.
        foreach (var cell in _cells)
        {
            if (cell.Tick())
                Changes++;
        }
    }

    public static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private void Build(AdMonitorModel m)
    {
        _cells.Clear();
        int row = 0;
        Add(0f, row, "Ad monitor", MonitorCellTone.Title);
        // The delegate reads the model's clock at each tick, so passing time needs no new model
        // version.
        _cells.Add(new MonitorCell(StateColumn, row, MonitorCellTone.Dim, "game time ", () => m.Now));
        Add(TimeColumn, row, "F2 hides", MonitorCellTone.Dim);
        row++;
        if (!m.AdManagerStarted)
        {
            Add(0f, row++, "The ad manager has not started.", MonitorCellTone.Dim);
        }
        else
        {
            Add(0f, row, $"child-directed: {(m.ChildDirected ? "yes" : "no")}", MonitorCellTone.Plain);
            Add(StateColumn / 2f, row, $"test mode: {(m.TestMode ? "yes" : "no")}", MonitorCellTone.Plain);
            row++;
            // How often the player has met an ad this run, the first thing a studio looks for.
            Add(0f, row, "Ad pressure", MonitorCellTone.Title);
            Add(IdColumn + 3f, row, $"interstitials shown: {m.InterstitialsShown}", MonitorCellTone.Plain);
            _cells.Add(new MonitorCell(StateColumn, row, MonitorCellTone.Plain, "last one closed ", () => AdMonitorModel.TimeSince(m.InterstitialClosedAt, m.Now), "none closed yet", " ago"));
            row++;
            Add(IdColumn + 3f, row, $"rewarded videos shown: {m.RewardedShown}, rewards given: {m.RewardsGiven}", MonitorCellTone.Plain);
            Add(TimeColumn - 6f, row, $"banner clicks: {m.BannerClicks}", MonitorCellTone.Plain);
            row++;
        }
        // This array sets the order of the sections; within one, units keep the model's order, and
        // a kind without units gets no header.
        foreach (var kind in new[] { MonitorAdKind.Banner, MonitorAdKind.Interstitial, MonitorAdKind.Rewarded })
        {
            bool any = false;
            foreach (var unit in m.Units)
            {
                if (unit.Kind != kind)
                    continue;
                if (!any)
                {
                    any = true;
                    row = Header(m, kind, row);
                }
                Add(TierColumn, row, unit.TierName, MonitorCellTone.Plain);
                // MonitorLayout skips cells with empty text, so a missing identifier is spelled
                // out to stay visible.
                Add(IdColumn, row, unit.Identifier.Length == 0 ? "(no identifier)" : unit.Identifier, MonitorCellTone.Dim);
                Add(StateColumn, row, unit.State == MonitorUnitState.Failed ? $"failed: {unit.Message}" : AdMonitorModel.StateName(unit.State), Tone(unit.State));
                if (unit.LastEventAt is double at)
                    Add(TimeColumn, row, "at " + Seconds(at), MonitorCellTone.Dim);
                row++;
            }
        }
        if (!m.MediationStarted)
        {
            Add(0f, row++, "Mediation path: not started", MonitorCellTone.Dim);
        }
        else
        {
            Add(0f, row, "Mediation path", MonitorCellTone.Title);
            Add(IdColumn + 3f, row, "networks: " + m.MediationNetworks, MonitorCellTone.Plain);
            row++;
            foreach (var r in m.Mediation)
            {
                Add(TierColumn, row, r.Name, MonitorCellTone.Plain);
                Add(IdColumn + 3f, row, r.Units.Length == 0 ? "(no units)" : r.Units, MonitorCellTone.Dim);
                row++;
                Add(IdColumn + 3f, row, r.LastEvent ?? "idle", r.State == StandIns.Mediation.MediationUnitState.Ready ? MonitorCellTone.Good : MonitorCellTone.Plain);
                if (r.LastEventAt is double at)
                    Add(TimeColumn, row, "at " + Seconds(at), MonitorCellTone.Dim);
                row++;
            }
        }
        Add(0f, row++, "Last ad events", MonitorCellTone.Title);
        // Goes backwards so the newest event comes first; MonitorLayout drops rows from the
        // bottom, which costs the oldest events first.
        for (int i = m.EventCount - 1; i >= 0; i--)
        {
            var e = m.Event(i);
            Add(TierColumn, row, Seconds(e.At), MonitorCellTone.Dim);
            // The tone depends on the event's wording: "Banner high: failed: No Fill" turns Bad
            // through the word "failed", so rewording failure events changes their colour.
            Add(IdColumn, row, e.Text, e.Text.Contains("failed", StringComparison.Ordinal) ? MonitorCellTone.Bad : MonitorCellTone.Plain);
            row++;
        }
        // The row counter already points past the last row, so it equals the number of rows,
        // before any wrapping.
        Rows = row;
    }

    /// <summary>
    /// Returns the row below the header, where the caller puts the first unit. Banners get only the
    /// reload countdown, without an interval or next show time.
    /// </summary>
    private int Header(AdMonitorModel m, MonitorAdKind kind, int row)
    {
        Add(0f, row, kind == MonitorAdKind.Rewarded ? "Rewarded video" : kind.ToString(), MonitorCellTone.Title);
        switch (kind)
        {
            case MonitorAdKind.Interstitial:
                Add(IdColumn + 3f, row, $"interval {Seconds(m.InterstitialInterval)}", MonitorCellTone.Plain);
                _cells.Add(new MonitorCell(StateColumn - 5f, row, MonitorCellTone.Plain, "next show in ", () => AdMonitorModel.TimeLeft(m.InterstitialNextShowAt, m.Now)));
                break;
            case MonitorAdKind.Rewarded:
                Add(IdColumn + 3f, row, $"interval {Seconds(m.RewardedInterval)}", MonitorCellTone.Plain);
                _cells.Add(new MonitorCell(StateColumn - 5f, row, MonitorCellTone.Plain, "next show in ", () => AdMonitorModel.TimeLeft(m.RewardedNextShowAt, m.Now)));
                break;
        }
        // The kind is chosen once here, while the chosen delegate reads the retry time and clock
        // afresh on each call.
        Func<double?> retry = kind switch
        {
            MonitorAdKind.Banner => () => AdMonitorModel.TimeLeft(m.BannerRetryAt, m.Now),
            MonitorAdKind.Interstitial => () => AdMonitorModel.TimeLeft(m.InterstitialRetryAt, m.Now),
            _ => () => AdMonitorModel.TimeLeft(m.RewardedRetryAt, m.Now),
        };
        _cells.Add(new MonitorCell(StateColumn + 6f, row, MonitorCellTone.Warn, "loads again in ", retry, "no reload waiting"));
        return row + 1;
    }

    private static MonitorCellTone Tone(MonitorUnitState state) => state switch
    {
        MonitorUnitState.Loaded or MonitorUnitState.Shown => MonitorCellTone.Good,
        MonitorUnitState.Failed => MonitorCellTone.Bad,
        MonitorUnitState.Loading => MonitorCellTone.Warn,
        _ => MonitorCellTone.Dim,
    };

    private void Add(float column, int row, string text, MonitorCellTone tone) => _cells.Add(new MonitorCell(column, row, tone, text));
}
