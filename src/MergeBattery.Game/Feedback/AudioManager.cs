/// <summary>
/// The one place that plays the game's sounds: four players (music, effects, button clicks, attacks) and
/// every clip. It starts the music when it first becomes active and follows the settings panel's volumes.
/// Callers reach it through <see cref="instance"/> and skip their sound when there is none.
/// </summary>
public class AudioManager : Behaviour
{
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
    internal AudioSource? MusicAudioSource;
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
    }

    internal void StopWin()
    {
        if (SoundAudioSource != null) SoundAudioSource.Stop();
    }

    internal void StopLose()
    {
        if (SoundAudioSource != null) SoundAudioSource.Stop();
    }

    /// <summary>Music volume = its top times the saved music setting.</summary>
    internal void ChangeMusicVolum()
    {
        if (MusicAudioSource != null) MusicAudioSource.Volume = MusicVolume * GameUsedValues.GetMusicVolume();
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
