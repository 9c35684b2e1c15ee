using System.Globalization;

namespace BenchShared;

/// <summary>
/// A run of frames of the game's menu as textured quads: the PNG file of each texture (the game's own baked art,
/// or "white") and, per frame, the screen corners of every sprite, so a bare program draws the same sprites with
/// the same motion.
/// </summary>
public sealed class MenuFrames
{
    public const string White = "white";

    public List<string> Textures { get; } = [];

    public List<List<QuadFile.Quad>> Frames { get; } = [];

    public void Save(string path)
    {
        var inv = CultureInfo.InvariantCulture;
        using var w = new StreamWriter(path);
        foreach (var file in Textures)
            w.WriteLine("t " + file);
        foreach (var frame in Frames)
        {
            w.WriteLine("f");
            foreach (var q in frame)
                w.WriteLine(string.Create(inv, $"q {q.Texture} {q.R} {q.G} {q.B} {q.A} {q.Tl.X} {q.Tl.Y} {q.Bl.X} {q.Bl.Y} {q.Br.X} {q.Br.Y} {q.Tr.X} {q.Tr.Y}"));
        }
    }

    public static MenuFrames Load(string path)
    {
        var file = new MenuFrames();
        foreach (var line in File.ReadLines(path))
        {
            if (line.StartsWith("t ", StringComparison.Ordinal))
                file.Textures.Add(line[2..]);
            else if (line == "f")
                file.Frames.Add([]);
            else
                file.Frames[^1].Add(QuadFile.ParseQuad(line));
        }
        return file;
    }
}
