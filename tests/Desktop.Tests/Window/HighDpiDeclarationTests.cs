using System.Xml.Linq;
using Harness;

namespace Desktop.Tests.Window;

/// <summary>
/// What the shipped programs tell their systems about high-DPI screens: the Windows program's manifest asks for
/// per-monitor DPI awareness (Windows would otherwise stretch a blurred bitmap of the window), the macOS bundle says it
/// draws at the screen's own resolution. The Windows build's test looks for the manifest in the published program.
/// </summary>
public sealed class HighDpiDeclarationTests
{
    public const string DpiAwareness = "PerMonitorV2";

    private static string Root => Repository.Root;

    [Fact]
    public void The_manifest_of_the_windows_program_declares_per_monitor_dpi_awareness()
    {
        var project = XDocument.Load(Path.Combine(Root, "src", "Desktop", "Desktop.csproj"));
        var manifestName = project.Descendants("ApplicationManifest").Single().Value;
        var manifest = XDocument.Load(Path.Combine(Root, "src", "Desktop", manifestName));

        XNamespace settings2016 = "http://schemas.microsoft.com/SMI/2016/WindowsSettings";
        XNamespace settings2005 = "http://schemas.microsoft.com/SMI/2005/WindowsSettings";
        Assert.StartsWith(DpiAwareness + ",", manifest.Descendants(settings2016 + "dpiAwareness").Single().Value, StringComparison.Ordinal);
        // Windows before 10 (1607) reads only the older setting.
        Assert.Equal("true/pm", manifest.Descendants(settings2005 + "dpiAware").Single().Value);
    }

    [Fact]
    public void The_mac_bundle_says_NSHighResolutionCapable_and_the_publish_script_puts_it_in()
    {
        // The DOCTYPE names Apple's DTD; nothing is fetched or read from it.
        using var reader = System.Xml.XmlReader.Create(Path.Combine(Root, "tools", "Info.plist"), new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore, XmlResolver = null });
        var plist = XDocument.Load(reader);
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        int at = keys.FindIndex(e => e.Name == "key" && e.Value == "NSHighResolutionCapable");
        Assert.True(at >= 0, "Info.plist has no NSHighResolutionCapable");
        Assert.Equal("true", keys[at + 1].Name.LocalName);

        var script = File.ReadAllText(Path.Combine(Root, "tools", "publish.sh"));
        Assert.Contains("tools/Info.plist > \"$app/Contents/Info.plist\"", script, StringComparison.Ordinal);
    }
}
