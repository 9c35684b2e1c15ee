using System.Globalization;
using SoundGen;

string folder = args.Length > 0 ? args[0] : Path.Combine("assets", "sounds");
Directory.CreateDirectory(folder);

foreach (SoundEffect effect in SoundCatalog.All)
{
    Track track = effect.Render();
    WavWriter.Write(Path.Combine(folder, effect.FileName), track.ToPcm16(SoundCatalog.PeakDecibels), Track.SampleRate);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{effect.FileName,-12} {track.Seconds:0.000} s"));
}
