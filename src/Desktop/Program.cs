/*
 * Hands the arguments and installed extensions to DesktopApp.Run, whose result becomes the process
 * exit code.
 */
using Desktop.Hosting;
using Desktop.Startup;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args) => DesktopApp.Run(args, InstalledExtensions.All);
}
