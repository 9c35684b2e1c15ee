using System.Diagnostics;
using System.Globalization;
using ArtBake;
using Desktop.Assets;

// Rasterises the game's art once, at build time, so the shipped game carries pixels and no SVG rasteriser:
//   dotnet run --project tools/ArtBake [-- ASSETS_FOLDER]      (default: assets)
// reads ASSETS/art/**/*.svg and writes ASSETS/baked/ (PNG files and art.manifest) and the program's icon in
// ASSETS/icon/ (game.ico for Windows, game.icns for macOS). First every item drawing is checked for pieces a child
// cannot tell apart in their slots; any such pair stops the bake.
//   dotnet run --project tools/ArtBake -- --check [ASSETS_FOLDER]
// runs only that check and prints the figures of every pair of pieces.
bool checkOnly = args.Length > 0 && args[0] == "--check";
var rest = checkOnly ? args[1..] : args;
var assets = rest.Length > 0 ? rest[0] : "assets";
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
    if (!CheckPieces(art, checkOnly))
        return 1;
    if (checkOnly)
        return 0;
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

// Every item drawing's pairs of pieces; prints each look-alike pair (and with figures, every pair).
static bool CheckPieces(string art, bool figures)
{
    var items = Path.Combine(art, "items");
    if (!Directory.Exists(items))
        return true;
    int clashes = 0;
    var files = Directory.EnumerateFiles(items, "*.svg").Order(StringComparer.Ordinal).ToList();
    foreach (var path in files)
    {
        var item = "items/" + Path.GetFileNameWithoutExtension(path);
        var pairs = PieceCheck.Compare(ItemArtFile.Load(path));
        foreach (var pair in pairs)
        {
            bool alike = pair.LookAlike;
            if (alike)
            {
                clashes++;
                Console.Error.WriteLine("error: " + PieceCheck.Describe(item, pair));
            }
            else if (figures)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {item} p{pair.First}-p{pair.Second}: alike {pair.Alike:0.00}, shape {pair.Overlap:0.00}, colours {pair.ColourDistance:0}"));
            }
        }
    }
    Console.WriteLine(clashes == 0
        ? $"piece check: every pair of pieces of {files.Count} items differs (alike in their slots below {PieceCheck.AlikeBound:0.00}; outlines overlapping from {PieceCheck.ShapeBound:0.00} on differ in colour by {PieceCheck.PlaceColourDistance:0} or more)"
        : $"piece check: {clashes} pairs of pieces look alike in {files.Count} items");
    return clashes == 0;
}
