using Desktop.Hosting;

namespace Desktop.Startup;

public static class Program
{
    public static int Main(string[] args) => DesktopApp.Run(args, InstalledExtensions.All);
}
