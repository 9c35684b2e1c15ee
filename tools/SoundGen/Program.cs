using System.Globalization;
using SoundGen;

string folder = args.Length > 0 ? args[0] : Path.Combine("assets", "sounds");
Directory.CreateDirectory(folder);

foreach (SoundEffect effect in SoundCatalog.All)
{
    Track track = effect.Render();
    WavWriter.Write(Path.Combine(folder, effect.FileName), track.ToPcm16(SoundCatalog.PeakDecibels), track.SampleRate);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{effect.FileName,-12} {track.Seconds:0.000} s"));
}

// The music is streamed while it plays (QOA, a fifth of a WAV), in stereo; its loudness against the effects is the
// scene's music volume.
string musicFolder = Path.Combine(folder, "music");
Directory.CreateDirectory(musicFolder);
Track[] music = Music.Render();
QoaWriter.Write(Path.Combine(musicFolder, "calm.qoa"), Track.ToPcm16(music, SoundCatalog.PeakDecibels), Music.SampleRate);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"music/calm.qoa",-12} {music[0].Seconds:0.000} s, looped, stereo"));
