/*
 * Runs the app and ends with its exit code.
 */
using Desktop.Hosting;

namespace Desktop.Startup;

public static class Program
{
    public static int Main(string[] args)
    {
        // Comes first because window teardown reads its flag.
        ProcessEnd.Arm();
        return ProcessEnd.Now(DesktopApp.Run(args, InstalledExtensions.All));
    }
}
