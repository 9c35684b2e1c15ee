using System.Diagnostics;
using ArtBake;
using Desktop.Assets;

// Rasterises the game's art once, at build time, so the shipped game carries pixels and no SVG rasteriser:
//   dotnet run --project tools/ArtBake [-- ASSETS_FOLDER]      (default: assets)
// reads ASSETS/art/**/*.svg and writes ASSETS/baked/ (PNG files and art.manifest) and the program's icon in
// ASSETS/icon/ (game.ico for Windows, game.icns for macOS).
var assets = args.Length > 0 ? args[0] : "assets";
var art = Path.Combine(assets, "art");
var baked = Path.Combine(assets, "baked");
if (!Directory.Exists(art))
{
    Console.Error.WriteLine($"error: there is no art folder \"{art}\"");
    return 2;
}
var clock = Stopwatch.StartNew();
try
{
    var manifest = Baker.Bake(art, baked, (done, total, name) => Console.WriteLine($"  [{done}/{total}] {name}"));
    IconWriter.Write(Path.Combine(art, "menu", "icon.svg"), Path.Combine(assets, "icon"));
    long bytes = Directory.EnumerateFiles(baked).Sum(f => new FileInfo(f).Length);
    Console.WriteLine($"baked {manifest.Sources.Count} drawings into {manifest.Sprites.Count()} sprites at {ArtManifest.Densities.Length} densities: {bytes / 1e6:0.0} MB in {clock.Elapsed.TotalSeconds:0.0} s");
    return 0;
}
catch (AssetLoadException ex)
{
    Console.Error.WriteLine($"error: {ex.Message}");
    return 1;
}
