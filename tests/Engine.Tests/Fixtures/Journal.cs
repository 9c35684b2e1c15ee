namespace Engine.Tests.Fixtures;

/// <summary>What the test components saw, in order. Read-only field: a process reset leaves it alone.</summary>
internal static class Journal
{
    private static readonly List<string> Lines = [];

    public static void Add(string line)
    {
        lock (Lines)
            Lines.Add(line);
    }

    public static List<string> Take()
    {
        lock (Lines)
        {
            var copy = new List<string>(Lines);
            Lines.Clear();
            return copy;
        }
    }

    public static void Clear()
    {
        lock (Lines)
            Lines.Clear();
    }
}
