namespace Desktop.Hosting;

/// <summary>The extensions every run of the program installs, in order.</summary>
public static class InstalledExtensions
{
    public static IReadOnlyList<IHostExtension> All => [new StandInsExtension(), new AutoplayExtension()];
}
