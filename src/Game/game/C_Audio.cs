/*
 * Plays every effect through the one source au_sound. Events with a single clip go through f_Play,
 * and events with a list go through f_PlayAny, which picks a clip at random on each call. Both
 * helpers read m_isSound at the moment of the call, so clearing it blocks new sounds but does
 * nothing here to one already started.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game;

/// <summary>The game's sound effects, one operation per game event; <see cref="m_isSound"/> silences them all.</summary>
public class C_Audio : Component
{
    public AudioSource? au_music;
    [Required]
    public AudioSource au_sound = null!;
    [Required]
    public AudioClip m_clip_But = null!;
    [Required]
    public AudioClip m_clip_Play = null!;
    [Required]
    public AudioClip m_clip_Item = null!;
    [NotEmpty]
    public List<AudioClip> ml_clip_Take = [];
    [NotEmpty]
    public List<AudioClip> ml_clip_Ok = [];
    [NotEmpty]
    public List<AudioClip> ml_clip_Not = [];
    [NotEmpty]
    public List<AudioClip> ml_clip_Open = [];
    [NotEmpty]
    public List<AudioClip> ml_clip_Lock = [];
    public bool m_isSound = true;

    public void f_Play_But() => f_Play(m_clip_But);

    public void f_Play_Play() => f_Play(m_clip_Play);

    public void f_Play_Item() => f_Play(m_clip_Item);

    public void f_Play_Take() => f_PlayAny(ml_clip_Take);

    public void f_Play_Ok() => f_PlayAny(ml_clip_Ok);

    public void f_Play_Not() => f_PlayAny(ml_clip_Not);

    public void f_Play_Open() => f_PlayAny(ml_clip_Open);

    public void f_Play_Lock() => f_PlayAny(ml_clip_Lock);

    private void f_Play(AudioClip _clip)
    {
        if (m_isSound)
            au_sound.PlayOneShot(_clip);
    }

    private void f_PlayAny(List<AudioClip> _clips)
    {
        // The upper bound is exclusive: three clips give an index from 0 to 2. The list needs at
        // least one clip for a valid pick.
        if (m_isSound)
            au_sound.PlayOneShot(_clips[GameRandom.Range(0, _clips.Count)]);
    }
}
