/*
 * Runs the program and ends the process with its exit status.
 */
using Desktop.Files;
using Desktop.Hosting;

namespace Desktop.Startup;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTrace.Mark("main");
        // Must precede the run: DesktopHost's teardown reads the flag set here.
        ProcessEnd.Arm();
        return ProcessEnd.Now(DesktopApp.Run(args, InstalledExtensions.All));
    }
}
