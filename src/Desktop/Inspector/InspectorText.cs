/*
 * Lays the inspector out as a flat list of cells placed by column and row. Refresh is the entry
 * point: it compares the model's version with the one last built, has Build refill the list when
 * they differ, and then ticks each cell. Build walks down the panel with a running row number,
 * which Header takes and hands back advanced. Fixed text is formatted during a build, while clock
 * and countdown cells hold delegates that read the model later, so they can move without a
 * rebuild.
 */
using System.Globalization;

namespace Desktop.Inspector;

/// <summary>The inspector's lines as cells of text at a column and row, built from the model when it changes.</summary>
public sealed class InspectorText
{
    // Columns in font sizes from the panel's left edge.
    public const float TierColumn = 1f;
    /// <summary>
    /// Also the base for derived columns: IdColumn + 3 gives 8.5 for the mediation texts and the
    /// intervals.
    /// </summary>
    public const float IdColumn = 5.5f;
    public const float StateColumn = 26f;
    public const float TimeColumn = 40f;
    public const float PanelWidth = 46f;

    private readonly List<InspectorCell> _cells = [];
    /// <summary>
    /// Starts at -1 so that a model whose version counts from zero gets built on the first Refresh.
    /// </summary>
    private long _builtVersion = -1;

    /// <summary>
    /// The same list instance is cleared and refilled by each rebuild, so a cell taken from it
    /// should not be kept across a Refresh.
    /// </summary>
    public IReadOnlyList<InspectorCell> Cells => _cells;

    /// <summary>
    /// The row after the last one used, which equals the number of rows; it changes only in Build.
    /// </summary>
    public int Rows { get; private set; }

    /// <summary>Brings the cells up to date: rebuilt when the model changed, countdowns rewritten only when their tenth of a second moves.</summary>
    public void Refresh(AdInspectorModel model)
    {
        if (model.Version != _builtVersion)
        {
            _builtVersion = model.Version;
            Build(model);
        }
        // Runs after a rebuild too, so new cells are ticked before anyone reads them.
        foreach (var cell in _cells)
            cell.Tick();
    }

    /// <summary>
    /// One decimal with a dot whatever the machine's culture: 12.34 gives "12.3 s".
    /// </summary>
    public static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private void Build(AdInspectorModel m)
    {
        _cells.Clear();
        int row = 0;
        Add(0f, row, "Ad inspector", InspectorCellTone.Title);
        // The delegate captures the model, not the time, so each call reads the current Now.
        _cells.Add(new InspectorCell(StateColumn, row, InspectorCellTone.Dim, "game time ", () => m.Now));
        Add(TimeColumn, row, "F2 hides", InspectorCellTone.Dim);
        row++;
        if (!m.AdManagerStarted)
        {
            Add(0f, row++, "The ad manager has not started.", InspectorCellTone.Dim);
        }
        else
        {
            Add(0f, row, $"child-directed: {(m.ChildDirected ? "yes" : "no")}", InspectorCellTone.Plain);
            Add(StateColumn / 2f, row, $"test mode: {(m.TestMode ? "yes" : "no")}", InspectorCellTone.Plain);
            row++;
        }
        // This array sets the order of the sections; within one, units keep the model's order.
        foreach (var kind in new[] { InspectorAdKind.Banner, InspectorAdKind.Interstitial, InspectorAdKind.Rewarded })
        {
            bool any = false;
            foreach (var unit in m.Units)
            {
                if (unit.Kind != kind)
                    continue;
                // The heading waits for the first unit of its kind, so a kind without units takes
                // no row.
                if (!any)
                {
                    any = true;
                    row = Header(m, kind, row);
                }
                Add(TierColumn, row, unit.TierName, InspectorCellTone.Plain);
                Add(IdColumn, row, unit.Identifier.Length == 0 ? "(no identifier)" : unit.Identifier, InspectorCellTone.Dim);
                Add(StateColumn, row, unit.State == InspectorUnitState.Failed ? $"failed: {unit.Message}" : AdInspectorModel.StateName(unit.State), Tone(unit.State));
                if (unit.LastEventAt is double at)
                    Add(TimeColumn, row, "at " + Seconds(at), InspectorCellTone.Dim);
                row++;
            }
        }
        if (!m.MediationStarted)
        {
            Add(0f, row++, "Mediation path: not started", InspectorCellTone.Dim);
        }
        else
        {
            Add(0f, row, "Mediation path", InspectorCellTone.Title);
            Add(IdColumn + 3f, row, "networks: " + m.MediationNetworks, InspectorCellTone.Plain);
            row++;
            // Each entry takes two rows: name and units, then its last event and time.
            foreach (var r in m.Mediation)
            {
                Add(TierColumn, row, r.Name, InspectorCellTone.Plain);
                Add(IdColumn + 3f, row, r.Units.Length == 0 ? "(no units)" : r.Units, InspectorCellTone.Dim);
                row++;
                Add(IdColumn + 3f, row, r.LastEvent ?? "idle", r.State == StandIns.Mediation.MediationUnitState.Ready ? InspectorCellTone.Good : InspectorCellTone.Plain);
                if (r.LastEventAt is double at)
                    Add(TimeColumn, row, "at " + Seconds(at), InspectorCellTone.Dim);
                row++;
            }
        }
        Add(0f, row++, "Last ad events", InspectorCellTone.Title);
        // Goes from the highest index down to 0; with no events the heading stands alone.
        for (int i = m.EventCount - 1; i >= 0; i--)
        {
            var e = m.Event(i);
            Add(TierColumn, row, Seconds(e.At), InspectorCellTone.Dim);
            // The colour depends on the wording: the match is case-sensitive, so changing "failed"
            // in the event texts loses the red tone.
            Add(IdColumn, row, e.Text, e.Text.Contains("failed", StringComparison.Ordinal) ? InspectorCellTone.Bad : InspectorCellTone.Plain);
            row++;
        }
        Rows = row;
    }

    /// <summary>
    /// Writes a kind's heading on the given row and returns the next free one, which the caller
    /// must store or the first unit would overlap it. Banner has no case in the switch, so it gets
    /// only the title and the reload countdown.
    /// </summary>
    private int Header(AdInspectorModel m, InspectorAdKind kind, int row)
    {
        Add(0f, row, kind == InspectorAdKind.Rewarded ? "Rewarded video" : kind.ToString(), InspectorCellTone.Title);
        switch (kind)
        {
            case InspectorAdKind.Interstitial:
                // The interval is fixed text, so a new value appears only once the model's version
                // moves.
                Add(IdColumn + 3f, row, $"interval {Seconds(m.InterstitialInterval)}", InspectorCellTone.Plain);
                _cells.Add(new InspectorCell(StateColumn - 5f, row, InspectorCellTone.Plain, "next show in ", () => AdInspectorModel.TimeLeft(m.InterstitialNextShowAt, m.Now)));
                break;
            case InspectorAdKind.Rewarded:
                Add(IdColumn + 3f, row, $"interval {Seconds(m.RewardedInterval)}", InspectorCellTone.Plain);
                _cells.Add(new InspectorCell(StateColumn - 5f, row, InspectorCellTone.Plain, "next show in ", () => AdInspectorModel.TimeLeft(m.RewardedNextShowAt, m.Now)));
                break;
        }
        // The last arm serves Rewarded and would also catch any kind added later.
        Func<double?> retry = kind switch
        {
            InspectorAdKind.Banner => () => AdInspectorModel.TimeLeft(m.BannerRetryAt, m.Now),
            InspectorAdKind.Interstitial => () => AdInspectorModel.TimeLeft(m.InterstitialRetryAt, m.Now),
            _ => () => AdInspectorModel.TimeLeft(m.RewardedRetryAt, m.Now),
        };
        _cells.Add(new InspectorCell(StateColumn + 6f, row, InspectorCellTone.Warn, "loads again in ", retry, "no reload waiting"));
        return row + 1;
    }

    /// <summary>
    /// States not named here fall through to Dim.
    /// </summary>
    private static InspectorCellTone Tone(InspectorUnitState state) => state switch
    {
        InspectorUnitState.Loaded or InspectorUnitState.Shown => InspectorCellTone.Good,
        InspectorUnitState.Failed => InspectorCellTone.Bad,
        InspectorUnitState.Loading => InspectorCellTone.Warn,
        _ => InspectorCellTone.Dim,
    };

    private void Add(float column, int row, string text, InspectorCellTone tone) => _cells.Add(new InspectorCell(column, row, tone, text));
}
