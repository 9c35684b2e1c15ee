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

// Every item drawing's pairs of pieces and places, as each colour vision sees them; prints each look-alike pair and
// each place that does not read on the card (and with figures, every pair and place).
static bool CheckPieces(string art, bool figures)
{
    var items = Path.Combine(art, "items");
    if (!Directory.Exists(items))
        return true;
    var card = CardPicture.For(art);
    int clashes = 0;
    int unread = 0;
    var files = Directory.EnumerateFiles(items, "*.svg").Order(StringComparer.Ordinal).ToList();
    foreach (var path in files)
    {
        var item = "items/" + Path.GetFileNameWithoutExtension(path);
        var file = ItemArtFile.Load(path);
        foreach (var pair in PieceCheck.Compare(file, card))
        {
            if (pair.LookAlike)
            {
                clashes++;
                Console.Error.WriteLine("error: " + PieceCheck.Describe(item, pair));
            }
            else if (figures)
            {
                var w = pair.Worst;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {item} p{pair.First}-p{pair.Second}: alike {w.Alike:0.00} ({w.Vision}), shape {pair.Overlap:0.00}, place colours {pair.ColourDistance:0}"));
            }
        }
        foreach (var place in PieceCheck.Places(file, card))
        {
            if (!place.Reads)
            {
                unread++;
                Console.Error.WriteLine("error: " + PieceCheck.Describe(item, place));
            }
            else if (figures)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {item} p{place.Piece} place: main {PieceCheck.Hex(place.Main)}, paint {PieceCheck.Hex(place.Paint)}, {place.CardDelta:0} from the card"));
            }
        }
        Console.WriteLine($"  checked {item}");
    }
    Console.WriteLine(PieceCheck.Summary(files.Count, clashes, unread));
    return clashes == 0 && unread == 0;
}
