namespace SoundGen;

/// <summary>A file to write and the recipe that renders it.</summary>
internal sealed record SoundEffect(string FileName, Func<Track> Render);
