/*
 * Plays clips from two lists through two audio sources, one for effects and one for music. Awake
 * settles which copy is live, and callers reach that one through Instance. Play methods consult
 * the stored switches at the moment of playing, while stopping, fading and pitch changes ignore
 * them. PlayMusic records the index that the fade later uses to find the track's length.
 */
using System.Collections;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.Audio;

namespace Ridevale.Game.Services;

/// <summary>
/// Music and effect sounds, by index, behind the two switches of the settings. One per run: a later
/// copy destroys itself and rewinds the live one.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string IS_SETTING_SFX_ON_KEY = "IS_SETTING_SFX_ON_KEY";
    public const string IS_SETTING_MUSIC_ON_KEY = "IS_SETTING_MUSIC_ON_KEY";

    // One live manager per application; each application runs on one thread.
    [ThreadStatic] private static SoundManager? live;

    public AudioSource sfxSource = null!;
    public AudioSource musicSource = null!;
    public float lowPitchRange = 0.95f;
    public float highPitchRange = 1.05f;
    public List<AudioClip> listSfxSource = [];
    public List<AudioClip> listMusicSource = [];
    public float timeFade = 1.5f;
    public float fadeSpeed = 0.05f;
    public int playingMusicIndex;

    /// <summary>The live sound manager of the running game, or null when there is none.</summary>
    public static SoundManager? Instance =>
        live is { } s && !s.gameObject.isDestroyed && s.application == Application.Current ? s : null;

    /// <summary>
    /// A switch that was never stored counts as on. It is read again at each use, so a change
    /// applies from the next sound.
    /// </summary>
    private bool sfxOn => application.Services.Settings.GetBool(IS_SETTING_SFX_ON_KEY, true);
    private bool musicOn => application.Services.Settings.GetBool(IS_SETTING_MUSIC_ON_KEY, true);

    protected override void Awake()
    {
        if (Instance is { } current && current != this)
        {
            // The copy never becomes live, so the manager already playing keeps its place.
            GameObject.Destroy(gameObject);
            current.Reset();
            return;
        }
        live = this;
        if (transform.parent == null)
            application.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate also gets here, and it must not clear the reference to the live
        // manager.
        if (live == this)
            live = null;
    }

    /// <summary>
    /// The id indexes listSfxSource directly, so one outside the list throws, but only when the
    /// sound would be played.
    /// </summary>
    public void PlaySingleSfx(int id, bool isTargetVisible)
    {
        if (!sfxOn || !isTargetVisible)
            return;
        sfxSource.PlayOneShot(listSfxSource[id]);
    }

    public void PlayDelaySingleSfx(int id, float durationDelay, bool isTargetVisible) =>
        StartCoroutine(IEPlayDelaySingleSfx(id, durationDelay, isTargetVisible));

    /// <summary>
    /// Visibility is fixed when the call is made, but the effects switch is read after the wait, so
    /// turning effects off meanwhile silences the sound.
    /// </summary>
    private IEnumerator IEPlayDelaySingleSfx(int id, float durationDelay, bool isTargetVisible)
    {
        yield return new WaitForSecondsRealtime(durationDelay);
        PlaySingleSfx(id, isTargetVisible);
    }

    public void PlayMusic(int id, float startTime)
    {
        // With music off, the recorded index and the clip also stay as they were.
        if (!musicOn)
            return;
        playingMusicIndex = id;
        musicSource.clip = listMusicSource[id];
        musicSource.playbackTime = startTime;
        musicSource.Play();
    }

    public void SetMusicPitch(float pitch) => musicSource.pitch = pitch;

    public void RandomizeSfx()
    {
        // An empty list has no clip to pick.
        if (!sfxOn || listSfxSource.Count == 0)
            return;
        var random = application.Services.Random;
        var clip = listSfxSource[random.Range(0, listSfxSource.Count)];
        sfxSource.pitch = random.Range(lowPitchRange, highPitchRange);
        sfxSource.clip = clip;
        sfxSource.Play();
    }

    public void MuteAllSound()
    {
        sfxSource.Stop();
        musicSource.Stop();
    }

    public Routine FadeOutMusic() => StartCoroutine(IEFadeOutMusic());

    private IEnumerator IEFadeOutMusic()
    {
        var remaining = timeFade;
        var track = listMusicSource[playingMusicIndex];
        // Ends at whichever comes first: silence, the time budget or the track's end. With the
        // defaults each step takes 0.05 * 1.5 = 0.075 off the volume, so a fade from 1 is silent
        // after 14 steps, long before the 150 or so that the budget allows.
        while (musicSource.volume > 0f && remaining > 0f && musicSource.playbackTime < track.length)
        {
            musicSource.volume -= fadeSpeed * timeFade;
            remaining -= 0.01f;
            yield return new WaitForSeconds(0.01f);
        }
        musicSource.volume = 0f;
        musicSource.Pause();
    }

    /// <summary>
    /// Entries 0 and 1 of listSfxSource are reserved for popups opening and closing, so reordering
    /// the list changes these sounds.
    /// </summary>
    public void PlayPopupOpenSound() => PlaySingleSfx(0, true);

    public void PlayPopupCloseSound() => PlaySingleSfx(1, true);

    /// <summary>
    /// Unlike MuteAllSound it also rewinds the music; clip, index, volume and pitch are left alone.
    /// </summary>
    public void Reset()
    {
        sfxSource.Stop();
        musicSource.Stop();
        musicSource.playbackTime = 0f;
    }
}
