namespace Desktop.Hosting;

/// <summary>
/// Something the desktop program adds to a run (a stand-in, a sink, a scripted player). Extensions are installed
/// in list order after the engine runtime exists and the resource templates are loaded, before the scene loads.
/// </summary>
public interface IHostExtension
{
    void Install(HostContext context);
}
