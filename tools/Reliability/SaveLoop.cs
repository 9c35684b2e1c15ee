using System.Globalization;
using Engine.Storage;

namespace Reliability;

/// <summary>
/// The save loop the kill harness kills: saves DATA/prefs.json over and over through the stored-settings file
/// store until the process is killed. Each save holds a counter one higher than the last and values derived from
/// it, so a reader can tell a whole file from a torn or mixed one. Started as "Reliability save-loop --data-dir D";
/// two of them on one folder are two writers that must never tear or empty the file.
/// </summary>
public static class SaveLoop
{
    public const string Command = "save-loop";
    public const string CounterKey = "n";
    public const string CheckKey = "check";
    public const string PaddingKey = "pad";
    public const string ReadyLine = "saving";

    public static int Run(string[] args)
    {
        if (args.Length != 2 || args[0] != "--data-dir")
        {
            Console.Error.WriteLine("save-loop: --data-dir DIR is needed");
            return 2;
        }
        Directory.CreateDirectory(args[1]);
        var store = new JsonFileSettingsStore(Path.Combine(args[1], "prefs.json"));
        var values = store.Load();
        long n = values.TryGetValue(CounterKey, out var text) && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long last) ? last : 0;
        Console.Out.WriteLine(ReadyLine);
        Console.Out.Flush();
        while (true)
        {
            n++;
            values[CounterKey] = n.ToString(CultureInfo.InvariantCulture);
            values[CheckKey] = Check(n);
            values[PaddingKey] = Padding(n);
            store.Save(values);
        }
    }

    /// <summary>The check value that belongs with counter <paramref name="n"/>.</summary>
    public static string Check(long n) => unchecked((n * 2654435761L) ^ 0x5bd1e995L).ToString("x", CultureInfo.InvariantCulture);

    /// <summary>About 32 KB that belong with counter <paramref name="n"/>, so a save takes several writes.</summary>
    public static string Padding(long n) => new((char)('a' + (n % 26)), 32 * 1024);

    /// <summary>Null when <paramref name="text"/> is one whole save of the loop; else what is wrong with it.</summary>
    public static string? Problem(string text)
    {
        if (!JsonFileSettingsStore.TryParse(text, out var values, out var problem))
            return $"torn or empty ({problem})";
        if (!values.TryGetValue(CounterKey, out var counter) || !long.TryParse(counter, NumberStyles.None, CultureInfo.InvariantCulture, out long n))
            return "no counter";
        if (values.GetValueOrDefault(CheckKey) != Check(n) || values.GetValueOrDefault(PaddingKey) != Padding(n))
            return $"save {n} mixed with another";
        return null;
    }

    /// <summary>The counter of a whole save.</summary>
    public static long Counter(string text)
    {
        JsonFileSettingsStore.TryParse(text, out var values, out _);
        return long.Parse(values[CounterKey], CultureInfo.InvariantCulture);
    }
}
