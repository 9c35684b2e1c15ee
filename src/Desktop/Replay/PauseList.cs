using System.Collections;

namespace Desktop.Replay;

/// <summary>
/// The pauses of a replay read back, four bytes each (the frame, at most <see cref="ReplayFormat.MaxFrames"/>, and
/// whether the game came back): a pause record takes two bytes of the file and a frame at least one more, so a
/// replay of nothing but pauses still takes less than twice its size here.
/// </summary>
internal sealed class PauseList(int[] packed) : IReadOnlyList<ReplayPause>
{
    public static int Pack(int frame, bool resumed) => (frame << 1) | (resumed ? 1 : 0);

    public ReplayPause this[int index] => new(packed[index] >> 1, (packed[index] & 1) == 1);

    public int Count => packed.Length;

    public IEnumerator<ReplayPause> GetEnumerator()
    {
        for (int i = 0; i < packed.Length; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
