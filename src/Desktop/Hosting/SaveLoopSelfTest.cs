using System.Globalization;
using Desktop.Cli;
using Engine;

namespace Desktop.Hosting;

/// <summary>
/// The hidden --selftest-save-loop run: saves prefs.json over and over through the stored-settings file store until
/// the process is killed. Each save holds a counter one higher than the last and values derived from it, so a
/// reader can tell a whole file from a torn or mixed one.
/// </summary>
public static class SaveLoopSelfTest
{
    public const string CounterKey = "n";
    public const string CheckKey = "check";
    public const string PaddingKey = "pad";
    public const string ReadyLine = "saving";

    public static int Run(DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        string folder;
        try
        {
            folder = DataFolder.Prepare(options.DataDir);
        }
        catch (FatalException ex)
        {
            stderr.WriteLine(ex.Message);
            return 1;
        }
        var store = new JsonFileSettingsStore(Path.Combine(folder, DataFolder.SettingsFileName));
        var values = store.Load();
        long n = values.TryGetValue(CounterKey, out var text) && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long last) ? last : 0;
        stdout.WriteLine(ReadyLine);
        stdout.Flush();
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
}
