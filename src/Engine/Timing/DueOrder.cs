namespace Engine.Timing;

/// <summary>The order in which the scheduler runs what is due: the earliest first, ties in the order they were added.</summary>
internal static class DueOrder
{
    /// <summary>The index of the entry to run next, or -1 when nothing is due by <paramref name="now"/>.</summary>
    /// <param name="waiting">Entries for which this holds are passed over, though due.</param>
    public static int Next<T>(List<T> entries, double now, Func<T, bool>? waiting = null)
        where T : IDue
    {
        int best = -1;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Due > now || (waiting is not null && waiting(e)))
                continue;
            if (best < 0 || e.Due < entries[best].Due || (e.Due == entries[best].Due && e.Sequence < entries[best].Sequence))
                best = i;
        }
        return best;
    }
}
