/*
 * Plays a clip in each of the ways, first muted and then not, and reads from the test host's audio
 * what was heard after one step. A looping clip is looked for in Music, a single one in Played.
 * Both passes share one host, so each ends by removing its speaker and emptying Played.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Audio;

[Collection("engine")]
public sealed class AudioSourceTests : EngineTest
{
    // Each way a source makes a sound: its own clip once, its own clip as the music, on awake, or a clip given.
    public static TheoryData<string, bool> Ways => new()
    {
        { "Play", false },
        { "Play", true },
        { "PlayOnAwake", false },
        { "PlayOnAwake", true },
        { "PlayOneShot", false },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_muted_source_makes_no_sound_whichever_way_it_is_played_and_unmuted_it_does(string way, bool loop)
    {
        foreach (bool mute in new[] { true, false })
        {
            var speaker = SceneObject.Create("speaker");
            var source = speaker.AddComponent<AudioSource>();
            source.Clip = new AudioClip("chime");
            source.Loop = loop;
            source.Mute = mute;
            source.PlayOnAwake = way == "PlayOnAwake";
            if (way == "Play")
                source.Play();
            else if (way == "PlayOneShot")
                source.PlayOneShot(new AudioClip("chime"));
            // PlayOnAwake calls no play method above, so its sound must have come by the end of
            // this step.
            Host.Step();

            // SingleOrDefault gives null for silence and throws on two sounds, so a clip played
            // twice fails too.
            string? heard = loop ? Host.Audio.Music : Host.Audio.Played.SingleOrDefault();
            Assert.True((heard is null) == mute, $"{way}, {(loop ? "looping" : "once")}, {(mute ? "muted" : "not muted")}: heard {heard ?? "nothing"}");
            Objects.Destroy(speaker);
            Host.Step();
            Host.Audio.Played.Clear();
        }
    }
}
