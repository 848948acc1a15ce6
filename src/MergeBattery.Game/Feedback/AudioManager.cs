using MergeBattery.Content;

/// <summary>
/// The one place that plays the game's sounds: four players (music, effects, button clicks, attacks) and
/// every clip. It starts the music when it first becomes active and follows the settings panel's volumes.
/// Callers reach it through <see cref="instance"/> and skip their sound when there is none. A change of tune
/// (<see cref="PlayMusic"/>) cross-fades on a second music player over <see cref="MusicFadeSeconds"/> of real
/// time, so a paused game still finishes its fade.
/// </summary>
public class AudioManager : Behaviour
{
    /// <summary>Long enough not to jolt, short enough that the new tune answers what just happened.</summary>
    internal const float MusicFadeSeconds = 1f;

    sealed class Statics
    {
        public readonly InstanceSlot<AudioManager> instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    /// <summary>The live audio manager; one destroyed with an earlier scene counts as none.</summary>
    public static AudioManager? instance => S.instance.Value;

    /// <summary>Top of the music volume: the player's setting scales it.</summary>
    internal float MusicVolume;
    /// <summary>Top of the three effect players' volume: the player's setting scales it.</summary>
    internal float SoundVolume;
    /// <summary>Plays the tune being faded in or already playing; it swaps with the fade player at each change of tune.</summary>
    internal AudioSource? MusicAudioSource;
    /// <summary>Plays the tune being faded out, then rests.</summary>
    internal AudioSource? MusicFadeAudioSource;
    internal AudioSource? SoundAudioSource;
    internal AudioSource? ButtonClickAudioSource;
    internal AudioSource? AttackAudioSource;
    public AudioClip? bombFire;
    public AudioClip? bombExplosion;
    public AudioClip? tntFire;
    public AudioClip? tntExplosion;
    public AudioClip? canonBallFire;
    public AudioClip? canonBallExplosion;
    public AudioClip[] unitSummon = Array.Empty<AudioClip>();
    public AudioClip? HomeMusicBGM;
    public AudioClip? GamePlayBGM;
    public AudioClip? BossBGM;
    public AudioClip? ButtonClick;
    public AudioClip? win;
    public AudioClip? lose;
    public AudioClip? coinCollection;

    protected override void Awake() => S.instance.Claim(this);

    protected override void OnEnable()
    {
        Settings.MusicVolumeChanged += ChangeMusicVolum;
        Settings.SoundVolumeChanged += ChangeSoundVoluem;
    }

    protected override void OnDisable()
    {
        Settings.MusicVolumeChanged -= ChangeMusicVolum;
        Settings.SoundVolumeChanged -= ChangeSoundVoluem;
    }

    // The only music the game starts; whether it loops is the music player's setting.
    protected override void Start() => PlayHomeMusicBGM();

    /// <summary>Plays <paramref name="clip"/> once on the effects player, over what it plays.</summary>
    internal void PlaySFXClip(AudioClip? clip)
    {
        if (SoundAudioSource != null) SoundAudioSource.PlayOneShot(clip);
    }

    public void PlayButtonClick()
    {
        if (ButtonClickAudioSource != null) ButtonClickAudioSource.PlayOneShot(ButtonClick);
    }

    /// <summary>Plays <paramref name="clip"/> once on the attack player, unless the match is over: shots still in flight then land silently.</summary>
    internal void PlayAttackAudio(AudioClip? clip, bool isgameover)
    {
        if (isgameover || AttackAudioSource == null) return;
        AttackAudioSource.PlayOneShot(clip);
    }

    /// <summary>One of <see cref="unitSummon"/>, drawn uniformly each time (two summons may sound the same).</summary>
    public void PlayUnitSummonAudio()
    {
        if (unitSummon.Length == 0) return;
        var clip = unitSummon[Game.Random.Range(0, unitSummon.Length)];
        if (AttackAudioSource != null) AttackAudioSource.PlayOneShot(clip);
    }

    internal void PlayHomeMusicBGM()
    {
        if (MusicAudioSource == null) return;
        MusicAudioSource.clip = HomeMusicBGM;
        MusicAudioSource.Play();
        _musicTrack = MusicTrack.Home;
        _leadFade = 1f;
    }

    // Where each music player is in its fade (0 silent, 1 full) and the tune the lead one plays.
    float _leadFade = 1f;
    float _tailFade;
    MusicTrack _musicTrack = MusicTrack.Home;
    MusicTrack _tailTrack = MusicTrack.Home;
    float _musicLevel = -1f;

    /// <summary>The tune now playing or fading in.</summary>
    internal MusicTrack CurrentMusic => _musicTrack;

    internal AudioClip? MusicClip(MusicTrack track) => track switch
    {
        MusicTrack.Home => HomeMusicBGM,
        MusicTrack.Match => GamePlayBGM,
        _ => BossBGM,
    };

    /// <summary>
    /// Fades over to <paramref name="track"/> from its start, or back to it when it is the one still fading out;
    /// nothing when it already plays. Of the two players, the quieter one takes the new tune.
    /// </summary>
    internal void PlayMusic(MusicTrack track)
    {
        if (track == _musicTrack || MusicAudioSource == null || MusicFadeAudioSource == null) return;
        // Before the settings arrive the players keep the volume they were given, as at the start.
        if (_musicLevel < 0f) _musicLevel = MusicAudioSource.Volume;
        if (track == _tailTrack && _tailFade > 0f)
        {
            SwapMusicPlayers();
            ApplyMusicVolumes();
            return;
        }
        if (_tailFade <= _leadFade) SwapMusicPlayers();
        _musicTrack = track;
        _leadFade = 0f;
        MusicAudioSource.clip = MusicClip(track);
        ApplyMusicVolumes();
        MusicAudioSource.Play();
    }

    void SwapMusicPlayers()
    {
        (MusicAudioSource, MusicFadeAudioSource) = (MusicFadeAudioSource, MusicAudioSource);
        (_leadFade, _tailFade) = (_tailFade, _leadFade);
        (_musicTrack, _tailTrack) = (_tailTrack, _musicTrack);
    }

    /// <summary>Moves a cross-fade on by <paramref name="seconds"/>; the faded-out player stops.</summary>
    internal void AdvanceMusicFade(float seconds)
    {
        if (_leadFade >= 1f && _tailFade <= 0f) return;
        var step = seconds / MusicFadeSeconds;
        _leadFade = MathF.Min(1f, _leadFade + step);
        _tailFade = MathF.Max(0f, _tailFade - step);
        ApplyMusicVolumes();
        if (_tailFade <= 0f && MusicFadeAudioSource != null) MusicFadeAudioSource.Stop();
    }

    protected override void Update() => AdvanceMusicFade(Game.Time.UnscaledDeltaTime);

    /// <summary>Equal power: the sum of the two tunes keeps its loudness through the fade.</summary>
    internal static float FadeGain(float x) => x >= 1f ? 1f : x <= 0f ? 0f : MathF.Sin(x * (MathF.PI / 2f));

    void ApplyMusicVolumes()
    {
        var level = MathF.Max(0f, _musicLevel);
        if (MusicAudioSource != null) MusicAudioSource.Volume = level * FadeGain(_leadFade);
        if (MusicFadeAudioSource != null) MusicFadeAudioSource.Volume = level * FadeGain(_tailFade);
    }

    internal void StopWin()
    {
        if (SoundAudioSource != null) SoundAudioSource.Stop();
    }

    internal void StopLose()
    {
        if (SoundAudioSource != null) SoundAudioSource.Stop();
    }

    /// <summary>Music volume = its top times the saved music setting (times where each player is in a fade).</summary>
    internal void ChangeMusicVolum()
    {
        _musicLevel = MusicVolume * GameUsedValues.GetMusicVolume();
        ApplyMusicVolumes();
    }

    /// <summary>The three effect players together = their top times the saved sound setting; never the music.</summary>
    internal void ChangeSoundVoluem()
    {
        var volume = SoundVolume * GameUsedValues.GetSoundVolume();
        if (SoundAudioSource != null) SoundAudioSource.Volume = volume;
        if (ButtonClickAudioSource != null) ButtonClickAudioSource.Volume = volume;
        if (AttackAudioSource != null) AttackAudioSource.Volume = volume;
    }
}
