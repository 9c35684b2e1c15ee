using System.Globalization;
using System.Numerics;

namespace BenchShared;

/// <summary>The textured quads of one frame as screen corners, so a bare program can draw the same work.</summary>
public sealed class QuadFile
{
    /// <summary>Each texture's size and whether it is mipmapped (sampled trilinearly) or sampled bilinearly.</summary>
    public List<(int Width, int Height, bool Mipmapped)> Textures { get; } = [];

    public List<Quad> Quads { get; } = [];

    public readonly record struct Quad(int Texture, byte R, byte G, byte B, byte A, Vector2 Tl, Vector2 Bl, Vector2 Br, Vector2 Tr);

    public void Save(string path)
    {
        var inv = CultureInfo.InvariantCulture;
        using var w = new StreamWriter(path);
        foreach (var (width, height, mipmapped) in Textures)
            w.WriteLine(string.Create(inv, $"t {width} {height} {(mipmapped ? 1 : 0)}"));
        foreach (var q in Quads)
            w.WriteLine(string.Create(inv, $"q {q.Texture} {q.R} {q.G} {q.B} {q.A} {q.Tl.X} {q.Tl.Y} {q.Bl.X} {q.Bl.Y} {q.Br.X} {q.Br.Y} {q.Tr.X} {q.Tr.Y}"));
    }

    public static QuadFile Load(string path)
    {
        var file = new QuadFile();
        foreach (var line in File.ReadLines(path))
        {
            var p = line.Split(' ');
            if (p[0] == "t")
            {
                file.Textures.Add((I(p[1]), I(p[2]), p.Length > 3 && p[3] == "1"));
                continue;
            }
            file.Quads.Add(ParseQuad(line));
        }
        return file;
    }

    /// <summary>One "q TEXTURE R G B A TLX TLY BLX BLY BRX BRY TRX TRY" line.</summary>
    public static Quad ParseQuad(string line)
    {
        var p = line.Split(' ');
        return new Quad(I(p[1]), (byte)I(p[2]), (byte)I(p[3]), (byte)I(p[4]), (byte)I(p[5]), V(p, 6), V(p, 8), V(p, 10), V(p, 12));
    }

    private static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static Vector2 V(string[] p, int i) =>
        new(float.Parse(p[i], CultureInfo.InvariantCulture), float.Parse(p[i + 1], CultureInfo.InvariantCulture));
}
