using System.Globalization;
using System.Numerics;
using Desktop.Art;
using Desktop.Assets;
using SkiaSharp;

namespace ArtBake;

/// <summary>
/// Two pieces of one item that a child cannot tell apart turn the puzzle into trial and error, because each piece
/// fits only its own place. This check draws every piece as it waits in its panel slot (at the scale of
/// <see cref="SlotRule"/>, centred on the slot) and compares every pair: at the best alignment (the one piece shifted
/// over the other, mirrored left to right or top to bottom, and turned a little either way, since a child does not
/// tell a slant from an upright), the share of their joint area where both are drawn in the same colour. Two pieces
/// pass when that share stays below <see cref="AlikeBound"/>: their outlines differ, or they differ in colour over a
/// good part of their area. And since the silhouette shows each piece's place in that piece's own main colour, two
/// pieces whose outlines overlap from <see cref="ShapeBound"/> on must differ in that colour by at least
/// <see cref="PlaceColourDistance"/>. The colour rules hold for normal colour vision and for each of the three
/// dichromacies (<see cref="ColourVision"/>).
/// <para>
/// Every place also reads on the card: the colour it shows there (its paint over the card at the silhouette's opacity)
/// differs from the card under it by at least <see cref="CardDistance"/> in CIELAB, and keeps the hue of its piece's
/// main colour.
/// </para>
/// </summary>
public static class PieceCheck
{
    /// <summary>Pieces whose alike share reaches this are reported as look-alikes.</summary>
    public const float AlikeBound = 0.6f;

    /// <summary>Two pixels are "the same colour" when their RGB distance (0..441) is below this.</summary>
    public const float SameColourDistance = 64f;

    /// <summary>Pieces whose outlines overlap this much (at the best alignment) must show clearly different colours on the silhouette.</summary>
    public const float ShapeBound = 0.85f;

    /// <summary>The least RGB distance (0..441) between the colours two such pieces' places are painted in.</summary>
    public const float PlaceColourDistance = 80f;

    /// <summary>The least CIELAB distance between a place as the card shows it and the card under it.</summary>
    public const float CardDistance = 40f;

    /// <summary>The turns (degrees) at which one piece is laid over the other besides upright.</summary>
    public static readonly float[] Turns = [0f, 20f, -20f, 40f, -40f];

    /// <summary>How opaque the silhouette's places are over the card.</summary>
    public const float SilhouetteOpacity = 0.9f;

    // A main colour of at least this CIELAB chroma has a hue its place keeps to within MostHueTurn degrees; a paler
    // one is a grey, and so is its place.
    private const float HueChroma = 15f;
    private const float MostHueTurn = 30f;
    private const float GreyPlaceChroma = 25f;

    // A place painted too near its card is darkened until it differs by this much (a little over the bound).
    private const float PaintTarget = CardDistance + 3f;

    // The slot's smaller side in grid cells, and how far (cells) one piece is shifted over the other in search of the best alignment.
    private const int Grid = 64;
    private const int Shift = 6;

    // The alike share is counted exactly at every alignment whose shape overlap could still reach the bound, and at
    // least at this many of the best ones (so the figures of clearly different pieces are counted too).
    private const int CountedAtLeast = 8;

    /// <summary>The panel scale of each piece of the drawing, by <see cref="SlotRule"/> from the size the piece is drawn.</summary>
    public static float[] SlotScales(ItemArtFile file)
    {
        var layout = ItemMeasure.Layout(file);
        return [.. layout.Drawn.Select(d => SlotRule.Scale(MathF.Max(d.Width, d.Height) / ArtUnits.SvgUnitsPerWorldUnit))];
    }

    /// <summary>Every pair of the item's pieces with its figures, in order p0-p1, p0-p2, …</summary>
    public static IReadOnlyList<PiecePair> Compare(ItemArtFile file, CardPicture card)
    {
        var layout = ItemMeasure.Layout(file);
        var places = Places(file, card);
        var variants = new PieceImage[file.PieceCount][];
        for (int k = 0; k < variants.Length; k++)
            variants[k] = Variants(file, layout, k);
        // The first variant of each piece is the piece upright and as drawn.
        var images = variants.Select(v => v[0]).ToArray();
        var pairs = new List<PiecePair>();
        for (int a = 0; a < images.Length; a++)
        {
            for (int b = a + 1; b < images.Length; b++)
            {
                var (overlap, alike) = BestAlignment(images[a], variants[b]);
                var figures = new VisionFigures[ColourVision.All.Length];
                for (int v = 0; v < figures.Length; v++)
                {
                    var vision = ColourVision.All[v];
                    float distance = Vector3.Distance(vision.See(places[a].Paint), vision.See(places[b].Paint)) * 255f;
                    figures[v] = new VisionFigures(vision, alike[v], distance);
                }
                pairs.Add(new PiecePair(a, b, overlap, figures));
            }
        }
        return pairs;
    }

    /// <summary>The look-alike pairs of an item drawing (none for a drawing without pieces).</summary>
    public static IReadOnlyList<PiecePair> LookAlikes(ItemArtFile file, CardPicture card) => [.. Compare(file, card).Where(p => p.LookAlike)];

    /// <summary>Each piece's place on the card: its main colour, the paint of its place and how the card shows it.</summary>
    public static IReadOnlyList<PlaceFigures> Places(ItemArtFile file, CardPicture card)
    {
        var result = new PlaceFigures[file.PieceCount];
        for (int k = 0; k < result.Length; k++)
        {
            using var drawing = SvgDrawing.FromText(file.PieceText(k), file.Path);
            using var bitmap = drawing.Render(1f);
            var main = MainColour(bitmap);
            var under = card.ColourUnder(bitmap);
            var paint = PlacePaint(main, under);
            result[k] = new PlaceFigures(k, main, paint, Seen(paint, under), under);
        }
        return result;
    }

    /// <summary>The places that do not read on the card (too near it in colour, or not in their piece's hue).</summary>
    public static IReadOnlyList<PlaceFigures> BadPlaces(ItemArtFile file, CardPicture card) => [.. Places(file, card).Where(p => !p.Reads)];

    /// <summary>A place painted in <paramref name="paint"/> as the card (<paramref name="card"/>) shows it under the silhouette.</summary>
    public static Vector3 Seen(Vector3 paint, Vector3 card) => Vector3.Lerp(card, paint, SilhouetteOpacity);

    /// <summary>
    /// The colour a piece's place is painted in: its main colour, darkened (its light scaled down, so its hue stays)
    /// as far as it takes to differ from the card under it by a little more than <see cref="CardDistance"/>.
    /// </summary>
    public static Vector3 PlacePaint(Vector3 main, Vector3 card)
    {
        var linear = ColourVision.ToLinear(main);
        for (float k = 1f; k > 0f; k -= 0.02f)
        {
            var paint = ColourVision.ToSrgb(linear * k);
            if (ColourVision.DeltaE(Seen(paint, card), card) >= PaintTarget)
                return paint;
        }
        return Vector3.Zero;
    }

    /// <summary>Whether a place painted in <paramref name="paint"/> over <paramref name="card"/> keeps the hue of <paramref name="main"/>.</summary>
    public static bool KeepsHue(Vector3 main, Vector3 paint, Vector3 card)
    {
        var m = ColourVision.Lab(main);
        var s = ColourVision.Lab(Seen(paint, card));
        float mainChroma = MathF.Sqrt((m.Y * m.Y) + (m.Z * m.Z));
        float seenChroma = MathF.Sqrt((s.Y * s.Y) + (s.Z * s.Z));
        if (mainChroma < HueChroma)
            return seenChroma < GreyPlaceChroma;
        float turn = MathF.Abs((MathF.Atan2(m.Z, m.Y) - MathF.Atan2(s.Z, s.Y)) * 180f / MathF.PI);
        return MathF.Min(turn, 360f - turn) <= MostHueTurn;
    }

    /// <summary>
    /// A piece's main colour (plain sRGB, 0..1): the colour that covers most of it (with every pixel within
    /// <see cref="SameColourDistance"/> of it counted as that colour, and their mean taken), leaving out the dark
    /// outline every piece has. A yellow lamp with a blue roof is yellow if the yellow covers more, not the grey
    /// between them.
    /// </summary>
    public static Vector3 MainColour(SKBitmap premultiplied)
    {
        var pixels = premultiplied.GetPixelSpan();
        // Coverage by colour, to 8 levels a channel below the same-colour distance.
        var weights = new Dictionary<int, (double Weight, Vector3 Sum)>();
        for (int y = 0; y < premultiplied.Height; y++)
        {
            var row = pixels.Slice(y * premultiplied.RowBytes, premultiplied.Width * 4);
            for (int x = 0; x < row.Length; x += 4)
            {
                byte alpha = row[x + 3];
                if (alpha < 128)
                    continue;
                var plain = new Vector3(row[x], row[x + 1], row[x + 2]) * (255f / alpha);
                if (Vector3.Distance(plain, Outline) < OutlineDistance)
                    continue;
                int key = (Bin(plain.X) << 16) | (Bin(plain.Y) << 8) | Bin(plain.Z);
                weights.TryGetValue(key, out var w);
                weights[key] = (w.Weight + alpha, w.Sum + (plain * alpha));
            }
        }
        if (weights.Count == 0)
            return Vector3.Zero;
        var bins = weights.OrderBy(w => w.Key).Select(w => (Colour: w.Value.Sum / (float)w.Value.Weight, w.Value.Weight, w.Value.Sum)).ToArray();
        int best = 0;
        double bestWeight = -1;
        for (int i = 0; i < bins.Length; i++)
        {
            double near = 0;
            foreach (var other in bins)
            {
                if (Vector3.Distance(bins[i].Colour, other.Colour) < SameColourDistance)
                    near += other.Weight;
            }
            if (near > bestWeight)
            {
                bestWeight = near;
                best = i;
            }
        }
        var sum = Vector3.Zero;
        double weight = 0;
        foreach (var other in bins)
        {
            if (Vector3.Distance(bins[best].Colour, other.Colour) < SameColourDistance)
            {
                sum += other.Sum;
                weight += other.Weight;
            }
        }
        return sum / (float)weight / 255f;

        static int Bin(float channel) => Math.Clamp((int)(channel / 16f), 0, 15);
    }

    // The art's outline colour and how near to it a pixel counts as outline.
    private static readonly Vector3 Outline = new(0x3b, 0x2a, 0x50);
    private const float OutlineDistance = 56f;

    /// <summary>Throws, naming the item and the first two pieces that look alike or the first place that does not read, when any do.</summary>
    public static void Require(ItemArtFile file, string item, CardPicture card)
    {
        var problems = LookAlikes(file, card).Select(p => Describe(item, p)).Concat(BadPlaces(file, card).Select(p => Describe(item, p))).ToList();
        if (problems.Count == 0)
            return;
        throw new AssetLoadException(file.Path, problems[0] + (problems.Count > 1
            ? string.Create(CultureInfo.InvariantCulture, $" (and {problems.Count - 1} more)")
            : ""));
    }

    /// <summary>The check's last line: what it checked (naming every colour vision it looked with) and how it went.</summary>
    public static string Summary(int items, int lookAlikePairs, int unreadPlaces)
    {
        var visions = string.Join(", ", ColourVision.All.Select(v => v.Name));
        return lookAlikePairs == 0 && unreadPlaces == 0
            ? string.Create(CultureInfo.InvariantCulture, $"piece check: every pair of pieces of {items} items differs with {visions} (alike in their slots below {AlikeBound:0.00}, mirrored or turned up to {Turns.Max():0} degrees; outlines overlapping from {ShapeBound:0.00} on differ in their places' colours by {PlaceColourDistance:0} or more), and every place differs from the card by {CardDistance:0} or more in CIELAB in its piece's own hue")
            : string.Create(CultureInfo.InvariantCulture, $"piece check with {visions}: {lookAlikePairs} pairs of pieces look alike and {unreadPlaces} places do not read on the card in {items} items");
    }

    public static string Describe(string item, PiecePair pair)
    {
        var f = pair.Worst;
        return f.Alike >= AlikeBound
            ? string.Create(CultureInfo.InvariantCulture, $"{item}: pieces p{pair.First} and p{pair.Second} look alike in their slots with {f.Vision} ({f.Alike:0.00} of their area matches in shape and colour, the bound is {AlikeBound:0.00}; shape alone {pair.Overlap:0.00})")
            : string.Create(CultureInfo.InvariantCulture, $"{item}: pieces p{pair.First} and p{pair.Second} have alike places on the silhouette with {f.Vision} (their outlines overlap {pair.Overlap:0.00}; from {ShapeBound:0.00} on, their places' colours must differ by {PlaceColourDistance:0}, these by {f.ColourDistance:0})");
    }

    public static string Describe(string item, PlaceFigures place) => place.CardDelta < CardDistance
        ? string.Create(CultureInfo.InvariantCulture, $"{item}: the place of piece p{place.Piece} is too near the card's colour ({place.CardDelta:0} in CIELAB, the least is {CardDistance:0})")
        : string.Create(CultureInfo.InvariantCulture, $"{item}: the place of piece p{place.Piece} does not show its piece's main colour {Hex(place.Main)} (it shows {Hex(place.Seen)})");

    public static string Hex(Vector3 c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f):x2}{(int)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f):x2}{(int)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f):x2}");

    // A piece as it would wait in its slot if it were drawn turned by the given degrees: at the slot scale of its turned
    // size, on a square grid the size of the slot's smaller side, centred as in its slot; its colours as each colour
    // vision sees them. Two pieces that differ only in slant wait alike once the one is turned by their difference.
    private static PieceImage Draw(ItemArtFile file, ItemLayout layout, int k, float turn)
    {
        using var drawing = SvgDrawing.FromText(file.PieceText(k), file.Path);
        var drawn = layout.Drawn[k];
        var pivot = new SKPoint(drawn.MidX, drawn.MidY);
        if (turn != 0f)
            drawn = TurnedBounds(drawing, drawn, turn, pivot);
        float scale = SlotRule.Scale(MathF.Max(drawn.Width, drawn.Height) / ArtUnits.SvgUnitsPerWorldUnit);
        // The grid spans the slot's side in world units, which is this many SVG units of the unscaled piece.
        float side = SlotRule.SlotSide * ArtUnits.SvgUnitsPerWorldUnit / scale;
        var region = SKRect.Create(drawn.MidX - (side / 2f), drawn.MidY - (side / 2f), side, side);
        using var bitmap = drawing.Render(region, Grid, Grid, turn, pivot);
        var pixels = bitmap.GetPixelSpan();
        var image = new PieceImage(Grid);
        var seen = new Dictionary<int, Vector3[]>();
        for (int y = 0; y < Grid; y++)
        {
            for (int x = 0; x < Grid; x++)
            {
                int at = (y * bitmap.RowBytes) + (x * 4);
                byte alpha = pixels[at + 3];
                if (alpha < 128)
                    continue;
                // Premultiplied to plain colour.
                int r = pixels[at] * 255 / alpha, g = pixels[at + 1] * 255 / alpha, b = pixels[at + 2] * 255 / alpha;
                int key = (r << 16) | (g << 8) | b;
                if (!seen.TryGetValue(key, out var looks))
                {
                    var plain = new Vector3(r, g, b) / 255f;
                    looks = [.. ColourVision.All.Select(v => v.See(plain) * 255f)];
                    seen[key] = looks;
                }
                image.Set(x, y, looks);
            }
        }
        return image;
    }

    // The bounds (SVG units) of what a piece draws once turned about the pivot, measured at the measuring density.
    private static SKRect TurnedBounds(SvgDrawing drawing, SKRect drawn, float turn, SKPoint pivot)
    {
        float reach = MathF.Sqrt((drawn.Width * drawn.Width) + (drawn.Height * drawn.Height)) / 2f + 2f;
        var region = new SKRect(pivot.X - reach, pivot.Y - reach, pivot.X + reach, pivot.Y + reach);
        int size = SvgDrawing.PixelSize(2f * reach, ItemMeasure.MeasureDensity);
        using var bitmap = drawing.Render(region, size, size, turn, pivot);
        var pixels = bitmap.GetPixelSpan();
        int minX = size, minY = size, maxX = -1, maxY = -1;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                if (pixels[(y * bitmap.RowBytes) + (x * 4) + 3] == 0)
                    continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = y;
            }
        }
        if (maxX < 0)
            return drawn;
        float unit = region.Width / size;
        return new SKRect(region.Left + (minX * unit), region.Top + (minY * unit), region.Left + ((maxX + 1) * unit), region.Top + ((maxY + 1) * unit));
    }

    // The piece turned by every turn and mirrored every way, for laying over another.
    private static PieceImage[] Variants(ItemArtFile file, ItemLayout layout, int k)
    {
        var result = new List<PieceImage>();
        foreach (float turn in Turns)
        {
            var turned = Draw(file, layout, k, turn);
            foreach (var (flipX, flipY) in Flips)
                result.Add(turned.Mirrored(flipX, flipY));
        }
        return [.. result];
    }

    // A small child takes a piece and its mirror image for the same ("/" and "\"), so mirrored pieces count as alike.
    private static readonly (bool X, bool Y)[] Flips = [(false, false), (true, false), (false, true), (true, true)];

    // The highest shape overlap (intersection over union) over every variant and shift of b against a, and for each
    // colour vision the highest alike share (the share of the union drawn in the same colour in both).
    private static (float Overlap, float[] Alike) BestAlignment(PieceImage a, PieceImage[] variants)
    {
        var candidates = new List<(float Overlap, int Variant, int Dx, int Dy, int Union)>();
        for (int v = 0; v < variants.Length; v++)
        {
            var b = variants[v];
            for (int dy = -Shift; dy <= Shift; dy++)
            {
                for (int dx = -Shift; dx <= Shift; dx++)
                {
                    int both = 0;
                    for (int y = Math.Max(0, -dy); y < Math.Min(Grid, Grid - dy); y++)
                        both += BitOperations.PopCount(a.Rows[y] & Shifted(b.Rows[y + dy], dx));
                    int union = a.Area + b.Area - both;
                    if (union > 0)
                        candidates.Add((both / (float)union, v, dx, dy, union));
                }
            }
        }
        var alike = new float[ColourVision.All.Length];
        if (candidates.Count == 0)
            return (0f, alike);
        candidates.Sort((p, q) => q.Overlap.CompareTo(p.Overlap));
        const float SameSquared = SameColourDistance * SameColourDistance;
        var same = new int[alike.Length];
        for (int c = 0; c < candidates.Count; c++)
        {
            var (overlap, v, dx, dy, union) = candidates[c];
            if (overlap <= alike.Min() || (overlap < AlikeBound && c >= CountedAtLeast))
                break;
            var b = variants[v];
            Array.Clear(same);
            for (int y = Math.Max(0, -dy); y < Math.Min(Grid, Grid - dy); y++)
            {
                ulong both = a.Rows[y] & Shifted(b.Rows[y + dy], dx);
                while (both != 0)
                {
                    int x = BitOperations.TrailingZeroCount(both);
                    both &= both - 1;
                    var ca = a.Colours[(y * Grid) + x]!;
                    var cb = b.Colours[((y + dy) * Grid) + x + dx]!;
                    for (int k = 0; k < same.Length; k++)
                    {
                        if (Vector3.DistanceSquared(ca[k], cb[k]) < SameSquared)
                            same[k]++;
                    }
                }
            }
            for (int k = 0; k < alike.Length; k++)
                alike[k] = MathF.Max(alike[k], same[k] / (float)union);
        }
        return (candidates[0].Overlap, alike);
    }

    // Bit x of the result is bit x + dx of the row (columns off the grid are empty).
    private static ulong Shifted(ulong row, int dx) => dx >= 0 ? row >> dx : row << -dx;

    // A piece on the grid: one bit a cell, row by row (bit x is column x), and each drawn cell's colour as every
    // colour vision sees it (RGB 0..255).
    private sealed class PieceImage(int grid)
    {
        public ulong[] Rows { get; } = new ulong[grid];

        public Vector3[]?[] Colours { get; } = new Vector3[]?[grid * grid];

        public int Area { get; private set; }

        public void Set(int x, int y, Vector3[] looks)
        {
            if ((Rows[y] & (1UL << x)) == 0)
                Area++;
            Rows[y] |= 1UL << x;
            Colours[(y * grid) + x] = looks;
        }

        // Mirrored left to right and or top to bottom.
        public PieceImage Mirrored(bool flipX, bool flipY)
        {
            if (!flipX && !flipY)
                return this;
            var result = new PieceImage(grid);
            for (int y = 0; y < grid; y++)
            {
                for (int x = 0; x < grid; x++)
                {
                    if (Colours[((flipY ? grid - 1 - y : y) * grid) + (flipX ? grid - 1 - x : x)] is Vector3[] looks)
                        result.Set(x, y, looks);
                }
            }
            return result;
        }
    }
}

/// <summary>One colour vision's figures for a pair of pieces: the alike share in their slots and the RGB distance of their places' paints.</summary>
public sealed record VisionFigures(ColourVision Vision, float Alike, float ColourDistance)
{
    public bool LookAlike(float overlap) => Alike >= PieceCheck.AlikeBound || (overlap >= PieceCheck.ShapeBound && ColourDistance < PieceCheck.PlaceColourDistance);
}

/// <summary>
/// Two pieces of an item compared in their slots: the shape overlap alone (0..1) and, for each colour vision, the alike
/// share (shape and colour) and the RGB distance (0..441) of the colours their places are painted in, which is what
/// tells their places apart on the silhouette.
/// </summary>
public sealed record PiecePair(int First, int Second, float Overlap, IReadOnlyList<VisionFigures> Visions)
{
    /// <summary>Alike in their slots, or alike shapes whose places the silhouette shows in much the same colour, to any of the eyes.</summary>
    public bool LookAlike => Visions.Any(v => v.LookAlike(Overlap));

    /// <summary>The figures of the eye that sees the two most alike: the first to which they look alike, else the highest alike share.</summary>
    public VisionFigures Worst => Visions.FirstOrDefault(v => v.LookAlike(Overlap)) ?? Visions.MaxBy(v => v.Alike)!;

    public float Alike => Worst.Alike;

    public float ColourDistance => Visions.Min(v => v.ColourDistance);
}

/// <summary>
/// A piece's place on the card: its main colour, the paint of its place, the colour the card shows there and the
/// card's colour under it (plain sRGB, 0..1).
/// </summary>
public sealed record PlaceFigures(int Piece, Vector3 Main, Vector3 Paint, Vector3 Seen, Vector3 Card)
{
    /// <summary>The CIELAB distance between the place as shown and the card.</summary>
    public float CardDelta => ColourVision.DeltaE(Seen, Card);

    /// <summary>Differs clearly from the card and keeps its piece's hue.</summary>
    public bool Reads => CardDelta >= PieceCheck.CardDistance && PieceCheck.KeepsHue(Main, Paint, Card);
}
