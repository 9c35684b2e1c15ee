using System.Globalization;
using System.Text;
using Desktop.Autoplay;
using Engine.Storage;
using Game;

namespace Reliability;

/// <summary>
/// The program the kill harness kills: the game headless with autoplay, its settings in DATA/prefs.json,
/// as the desktop program runs it. It tells the harness what it saves, on standard output, one line each:
/// "start RECORD" once the game has read its record, "saving RECORD" before a save, "saved RECORD" after.
/// </summary>
public static class KillChild
{
    public const string Command = "child";

    public static int Run(string[] args)
    {
        string? dataDir = null;
        int seed = 1;
        float step = 1f / 60f;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--data-dir":
                    dataDir = args[i + 1];
                    break;
                case "--seed":
                    seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--fixed-step":
                    step = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"child: bad option {args[i]}");
                    return 2;
            }
        }
        if (dataDir is null)
        {
            Console.Error.WriteLine("child: --data-dir is needed");
            return 2;
        }
        Directory.CreateDirectory(dataDir);
        using var stdout = Console.OpenStandardOutput();
        var store = new JournaledStore(new JsonFileSettingsStore(Path.Combine(dataDir, "prefs.json")), stdout);
        using var session = GameSession.Start(new SessionOptions { Seed = seed, Settings = store, FrameSeconds = step });
        var player = new Autoplayer(seed, itemLimit: null);
        session.Host.BeforeFrame = player.Drive;
        session.Host.Step();
        JournaledStore.Write(stdout, "start " + StoredSettings.GetString(C_Locking.mk_db, "(none)"));
        while (!session.Runtime.QuitRequested)
            session.Host.Step();
        JournaledStore.Write(stdout, "done " + StoredSettings.GetString(C_Locking.mk_db, "(none)"));
        return 0;
    }

    /// <summary>Writes a line to standard output before and after every save, straight to the pipe.</summary>
    private sealed class JournaledStore(ISettingsStore inner, Stream stdout) : ISettingsStore
    {
        public Dictionary<string, string> Load() => inner.Load();

        public void Save(IReadOnlyDictionary<string, string> values)
        {
            string record = values.GetValueOrDefault(C_Locking.mk_db, "(none)");
            Write(stdout, "saving " + record);
            inner.Save(values);
            Write(stdout, "saved " + record);
        }

        public string? KeepCopy(string reason) => inner.KeepCopy(reason);

        public static void Write(Stream stdout, string line)
        {
            stdout.Write(Encoding.UTF8.GetBytes(line + "\n"));
            stdout.Flush();
        }
    }
}
