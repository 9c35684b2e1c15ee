/*
 * Checks the shipped music and effects as audio data, then the switch, the rule and the player
 * that decide when music sounds. The audio tests take clip and volumes from the game scene through
 * SceneSources, decode the files and compare levels, so a change to either the scene or a sound
 * file can fail them. The switch tests go through a settings file in a temporary folder. The last
 * test drives a MusicPlayer through MusicControl with a journal in place of a real stream, and
 * MusicControl has to be told of a frame after the host has stepped it.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Desktop.Audio;
using Desktop.Assets;
using Desktop.StandIns.AdOverlays;
using Desktop.Tests.StandIns;
using Desktop.Tests.Support;
using Engine.Logging;
using Game.Platform;
using Harness;
using Xunit.Abstractions;

namespace Desktop.Tests.Audio;

/// <summary>The music the game ships (a loop with no seam, well below the effects), its switch, and what holds it.</summary>
[Collection("process")]
public sealed class MusicTests(ITestOutputHelper output)
{
    /// <summary>
    /// Shared by the tests that read sound files, so they measure the assets lying beside the built
    /// test program.
    /// </summary>
    private static readonly AssetPaths Paths = AssetPaths.BesideProgram;

    // 16-bit mono PCM samples and their rate, from the "data" chunk.
    private static (short[] Samples, int Rate) ReadWav(string path)
    {
        // Walks the RIFF chunks: the first starts at byte 12, after the file header, and has a
        // 4-byte id, a 4-byte little-endian size and then its content. The walk stops at "data",
        // so a "fmt " chunk has to come before it, or the returned rate is 0.
        var bytes = File.ReadAllBytes(path).AsSpan();
        int rate = 0;
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            var id = bytes.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(at + 4, 4));
            if (id.SequenceEqual("fmt "u8))
            {
                // Offsets count from the chunk's id, 8 bytes before its content: channels at 10,
                // rate at 12, bits per sample at 22. Stereo or another sample width fails here
                // instead of being misread as 16-bit mono.
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(at + 10, 2)));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(at + 22, 2)));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(at + 12, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Two bytes make one sample, so a size of 2,000 gives 1,000 samples.
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(at + 8 + (2 * i), 2));
                return (samples, rate);
            }
            // Chunks are padded to an even length and the size leaves the padding out: a size of 5
            // moves on by 8 + 5 + 1 = 14 bytes. Without the last term the next id would be read
            // one byte early.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    /// <summary>
    /// Root of the mean square, in 16-bit sample units, so a constant 300 or -300 gives 300. An
    /// empty array throws, as Average has nothing to average.
    /// </summary>
    private static double Rms(short[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    // The game scene's sources: the effects' volume, and the music's clip and volume.
    private static (float Effects, string MusicClip, float Music) SceneSources()
    {
        // Single makes a missing or a second "Audio" object, "Music" child or AudioSource fail
        // here, so no test measures the wrong source.
        using var scene = JsonDocument.Parse(Repository.ReadScene("game"));
        var audio = scene.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "Audio");
        static JsonElement Source(JsonElement node) => node.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "AudioSource");
        var music = Source(audio.GetProperty("children").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "Music"));
        // These checks sit in the helper, so whichever test asks for the sources also requires the
        // music to loop and to start by itself.
        Assert.True(music.GetProperty("Loop").GetBoolean());
        Assert.True(music.GetProperty("PlayOnAwake").GetBoolean());
        return (Source(audio).GetProperty("Volume").GetSingle(), music.GetProperty("Clip").GetString()!, music.GetProperty("Volume").GetSingle());
    }

    // The music's channels as numbers, and their mid (what a single speaker plays).
    private static (double[][] Channels, double[] Mid, int Rate) Music()
    {
        var (_, clip, _) = SceneSources();
        var (channels, rate) = QoaFile.Read(Paths.SoundFile(clip));
        // Widened to double so that the sums and differences of channels are neither rounded nor
        // cut off.
        var numbers = channels.Select(c => c.Select(s => (double)s).ToArray()).ToArray();
        var mid = new double[numbers[0].Length];
        foreach (var channel in numbers)
        {
            // Each channel adds its share of the average: 100 on the left and 50 on the right give
            // a mid of 75. The first channel sets the length, so the others must not be shorter.
            for (int i = 0; i < mid.Length; i++)
                mid[i] += channel[i] / numbers.Length;
        }
        return (numbers, mid, rate);
    }

    /// <summary>
    /// The seam is where playback jumps from the last sample to the first. Each channel is checked
    /// by itself, since a click in one could be hidden by averaging it with the other.
    /// </summary>
    [Fact]
    public void The_music_loops_for_more_than_a_minute_and_runs_on_across_its_seam()
    {
        var (_, clip, _) = SceneSources();
        Assert.True(StreamedClip.IsStreamed(clip), clip);
        var (channels, rate) = QoaFile.Read(Paths.SoundFile(clip));
        foreach (var samples in channels)
        {
            Assert.True(samples.Length >= 60 * rate, $"the loop is {samples.Length / (double)rate:0.0} s");

            // The step from the last sample to the first is no bigger than the music's own steps from one sample to
            // the next: a click would be a jump far above them.
            var steps = new int[samples.Length - 1];
            for (int i = 0; i < steps.Length; i++)
                steps[i] = Math.Abs(samples[i + 1] - samples[i]);
            Array.Sort(steps);
            // The step that 99.9% of the sorted steps do not exceed: of 1,000,000 steps, about the
            // thousand largest lie above it. Taking the maximum instead would let one click inside
            // the music excuse an equally large one at the seam.
            int usual = steps[(int)(steps.Length * 0.999)];
            int seam = Math.Abs(samples[0] - samples[^1]);
            // The bound is relative to the channel's own steps, so it holds for loud and quiet
            // music alike.
            Assert.True(seam <= usual, $"the seam jumps {seam}, the music's steps reach {usual}");
            // And the music is sounding there (the seam is not hidden in silence at both ends).
            Assert.True(Rms(samples[^(rate / 10)..]) > 300 && Rms(samples[..(rate / 10)]) > 300, "the loop starts or ends in silence");
        }
    }

    /// <summary>
    /// Compares RMS levels after the scene's volumes are applied, as a change of volume shifts the
    /// balance just as a change of file does. The limit of 8 dB is a ratio of about 2.5: a quietest
    /// effect at 1,000 needs the music at 398 or lower.
    /// </summary>
    [Fact]
    public void The_music_sounds_well_below_the_effects()
    {
        var (effectsVolume, clip, musicVolume) = SceneSources();
        var channels = QoaFile.Read(Paths.SoundFile(clip)).Channels;
        // Each speaker's level: the effects play alike on both.
        double music = Math.Sqrt(channels.Average(c => Math.Pow(Rms(c), 2))) * musicVolume;
        // The level is taken over the whole file, so silence at the end of an effect lowers it and
        // can make that effect the quietest.
        var effects = Directory.GetFiles(Paths.Sounds, "*.wav").Select(f => (Name: Path.GetFileName(f), Level: Rms(ReadWav(f).Samples) * effectsVolume)).ToList();
        Assert.NotEmpty(effects);
        // Measuring against the quietest effect covers the louder ones too, as they lie further
        // above the music.
        var quietest = effects.MinBy(e => e.Level);
        double below = 20 * Math.Log10(quietest.Level / music);
        output.WriteLine($"the music is {below:0.0} dB below {quietest.Name}, the quietest effect");
        Assert.True(below >= 8, $"the music is only {below:0.0} dB below {quietest.Name}, the quietest effect");
    }

    [Fact]
    public void The_music_carries_on_a_small_speaker_and_has_nothing_shrill()
    {
        // Measured on the mid, since a small device may mix both channels into one speaker.
        var (_, mid, rate) = Music();
        // A laptop's or a tablet's speaker gives little below 200 Hz.
        double kept = 20 * Math.Log10(SoundFigures.Rms(SoundFigures.HighPass(mid, rate, 200)) / SoundFigures.Rms(mid));
        double tune = SoundFigures.ShareAbove(mid, rate, 500);
        double shrill = SoundFigures.ShareAbove(mid, rate, 5000);
        string figures = $"through a 200 Hz high-pass {kept:0.0} dB, {tune:P0} of the energy above 500 Hz, {shrill:P1} above 5 kHz";
        output.WriteLine(figures);
        // Losing 3 dB leaves about 71% of the amplitude, or half the energy, so at least that much
        // must survive without the bass. The next two limits are shares of energy: 0.35 is 35% and
        // 0.01 is 1%.
        Assert.True(kept >= -3, figures);
        Assert.True(tune >= 0.35, figures);
        Assert.True(shrill <= 0.01, figures);
    }

    /// <summary>
    /// Splits the stereo into mid, (left + right) / 2, and side, (left - right) / 2. A single
    /// speaker plays only the mid, so what is in the side is lost there.
    /// </summary>
    [Fact]
    public void The_music_is_a_gentle_stereo_that_a_single_speaker_plays_whole()
    {
        var (channels, mid, _) = Music();
        Assert.Equal(2, channels.Length);
        var side = new double[mid.Length];
        for (int i = 0; i < side.Length; i++)
            side[i] = (channels[0][i] - channels[1][i]) / 2;
        // Some width, far less than the music itself: the two speakers play nearly the same.
        double width = 20 * Math.Log10(SoundFigures.Rms(side) / SoundFigures.Rms(mid));
        output.WriteLine($"the sides are {width:0.0} dB under the middle");
        // With 100 on the left and 80 on the right the mid is 90 and the side 10, about -19 dB,
        // which is in range. Two identical channels give a side of 0 and minus infinity, so plain
        // mono fails as well as too wide a stereo.
        Assert.InRange(width, -24, -8);
    }

    /// <summary>
    /// A missing file is the normal first run: music on and no warning. A value other than "on" or
    /// "off", or text that is not JSON, also means music on, but has to be reported.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("{\"music\": \"off\"}", false, false)]
    [InlineData("{\"music\": \"on\"}", true, false)]
    [InlineData("{\"music\": \"loud\"}", true, true)]
    [InlineData("not json", true, true)]
    public void The_music_switch_is_read_from_its_own_file_and_a_damaged_one_means_music(string? file, bool on, bool warned)
    {
        using var folder = new TempFolder();
        if (file is not null)
            File.WriteAllText(folder.File(MusicSetting.FileName), file);
        var log = new RecordingLogSink();
        // Log.Fallback is static, so the recording sink would go on catching other tests' entries
        // if it stayed. The finally block puts the former one back even when the assertion fails.
        var previous = Log.Fallback;
        Log.Fallback = log;
        try
        {
            Assert.Equal(on, MusicSetting.LoadOn(folder.Path));
        }
        finally
        {
            Log.Fallback = previous;
        }
        Assert.Equal(warned, log.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// "off" is saved first because a folder without the file also reads as on. Only after that
    /// does reading on again show that the second save replaced the first.
    /// </summary>
    [Fact]
    public void The_music_switch_is_saved_for_the_next_run()
    {
        using var folder = new TempFolder();
        MusicSetting.Save(folder.Path, on: false);
        Assert.False(MusicSetting.LoadOn(folder.Path));
        MusicSetting.Save(folder.Path, on: true);
        Assert.True(MusicSetting.LoadOn(folder.Path));
    }

    // Sounding before, started once before, away, muted, held: the call the stream gets.
    public static TheoryData<bool, bool, bool, bool, bool, MusicCall> RuleCases => new()
    {
        // Free to sound: a stream that never sounded starts, one that stopped goes on, one sounding is left alone.
        { false, false, false, false, false, MusicCall.Play },
        { false, true, false, false, false, MusicCall.Resume },
        { true, true, false, false, false, MusicCall.None },
        // Any one of away, muted and held stops it where it is, and all together too.
        { true, true, true, false, false, MusicCall.Pause },
        { true, true, false, true, false, MusicCall.Pause },
        { true, true, false, false, true, MusicCall.Pause },
        { true, true, true, true, true, MusicCall.Pause },
        // Stopped and still kept from sounding: nothing, whether or not it ever started.
        { false, true, true, false, false, MusicCall.None },
        { false, false, false, true, false, MusicCall.None },
        { false, true, false, false, true, MusicCall.None },
        { false, false, true, true, true, MusicCall.None },
    };

    /// <summary>
    /// The rule gets its whole state as arguments, so a row needs no player or stream. Pause is
    /// expected only for a stream that is sounding, and Play or Resume only for a silent one that
    /// nothing holds back; whether it has started before chooses between those two.
    /// </summary>
    [Theory]
    [MemberData(nameof(RuleCases))]
    public void The_music_sounds_only_in_front_switched_on_and_not_held(bool sounding, bool started, bool away, bool muted, bool held, MusicCall expected) =>
        Assert.Equal(expected, MusicRule.Next(sounding, started, away, muted, held));

    /// <summary>What the player asked of the stream, in order.</summary>
    private sealed class JournalStream : IMusicStream
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Counted apart from Calls, because feeding repeats from frame to frame and would break
        /// the exact comparisons of the journal.
        /// </summary>
        public int Fed { get; private set; }

        public void Play() => Calls.Add("play");

        public void Pause() => Calls.Add("pause");

        public void Resume() => Calls.Add("resume");

        public void Feed() => Fed++;

        public void Unload() => Calls.Add("unload");
    }

    /// <summary>
    /// Comparing the entire journal at each stage catches repeated calls as well as missing ones: a
    /// second "pause" during the ad would fail.
    /// </summary>
    [Fact]
    public void A_full_screen_ad_pauses_the_music_stream_and_its_close_resumes_it_where_a_banner_leaves_it_playing()
    {
        using var f = new TestAdsFixture();
        using var folder = new TempFolder();
        var stream = new JournalStream();
        var player = new MusicPlayer();
        player.Start(stream);
        var music = new MusicControl(player, folder.Path);
        // Steps the host first and then lets the control look at the runtime, so that it reacts to
        // what this frame changed. StepSeconds on the host leaves the control out.
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                f.Host.Step();
                music.AfterStep(f.Host.Runtime);
            }
        }

        var banner = f.Sdk.CreateBanner("banner", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(TestAdsFixture.ChildRequest);
        var inter = f.Sdk.CreateInterstitial("inter");
        inter.LoadAd(TestAdsFixture.ChildRequest);
        // Gives both ads time to load before either is shown. The music control sees none of these
        // steps.
        f.Host.StepSeconds(1f);
        banner.Show();
        Frames(1);
        Assert.Contains(f.OpenAds, ad => ad.Kind == TestAdKind.Banner);
        Assert.False(f.Host.Runtime.SoundTaken);
        Assert.Equal(["play"], stream.Calls);

        inter.Show();
        Frames(1);
        Assert.True(f.Host.Runtime.SoundTaken);
        Assert.Equal(["play", "pause"], stream.Calls);
        // Taken after the pause has reached the stream, so the thirty frames that follow must not
        // add a single feed.
        int fedBeforeTheAd = stream.Fed;
        Frames(30);
        Assert.Equal(fedBeforeTheAd, stream.Fed);

        f.Host.StepSeconds(3f);
        f.TapClose();
        // The journal shows that the stream was resumed, and the count below that it is fed again;
        // a resumed stream without feeding would run dry.
        Frames(2);
        Assert.False(f.Host.Runtime.SoundTaken);
        Assert.Equal(["play", "pause", "resume"], stream.Calls);
        Assert.True(stream.Fed > fedBeforeTheAd, "the resumed stream is not fed");
    }
}
