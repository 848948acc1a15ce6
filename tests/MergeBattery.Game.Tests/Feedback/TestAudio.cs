namespace MergeBattery.Game.Tests.Feedback;

/// <summary>
/// An audio manager as the first scene would hold it: its players on child objects (the two music ones
/// looping) and every clip named after its field, sounding through the game's recording backend (made on first use).
/// </summary>
public sealed class TestAudio
{
    public readonly Engine.Game game;
    public readonly RecordingAudioBackend backend;
    public readonly AudioManager manager;

    public TestAudio(Engine.Game game, float musicVolume = 1f, float soundVolume = 1f)
    {
        this.game = game;
        // A second manager in the same game records into the first one's backend.
        backend = game.Audio as RecordingAudioBackend ?? new RecordingAudioBackend();
        game.Audio = backend;
        var go = new GameObject(game, "Audio");
        go.SetActive(false);
        var m = go.AddComponent<AudioManager>();
        m.MusicVolume = musicVolume;
        m.SoundVolume = soundVolume;
        m.MusicAudioSource = MakePlayer(go, "Music", loop: true);
        m.MusicFadeAudioSource = MakePlayer(go, "MusicFade", loop: true);
        m.SoundAudioSource = MakePlayer(go, "Sound");
        m.ButtonClickAudioSource = MakePlayer(go, "ButtonClick");
        m.AttackAudioSource = MakePlayer(go, "Attack");
        m.bombFire = Clip(nameof(m.bombFire));
        m.bombExplosion = Clip(nameof(m.bombExplosion));
        m.tntFire = Clip(nameof(m.tntFire));
        m.tntExplosion = Clip(nameof(m.tntExplosion));
        m.canonBallFire = Clip(nameof(m.canonBallFire));
        m.canonBallExplosion = Clip(nameof(m.canonBallExplosion));
        m.unitSummon = new[] { Clip("unitSummon0"), Clip("unitSummon1"), Clip("unitSummon2") };
        m.HomeMusicBGM = Clip(nameof(m.HomeMusicBGM), 90f);
        m.GamePlayBGM = Clip(nameof(m.GamePlayBGM), 90f);
        m.BossBGM = Clip(nameof(m.BossBGM), 90f);
        m.ButtonClick = Clip(nameof(m.ButtonClick));
        m.win = Clip(nameof(m.win), 2f);
        m.lose = Clip(nameof(m.lose), 2f);
        m.coinCollection = Clip(nameof(m.coinCollection));
        go.SetActive(true);
        manager = m;
    }

    public AudioSource Music => manager.MusicAudioSource!;
    public AudioSource Sound => manager.SoundAudioSource!;
    public AudioSource Click => manager.ButtonClickAudioSource!;
    public AudioSource Attack => manager.AttackAudioSource!;

    /// <summary>The player of that name: "Music", "Sound", "ButtonClick" or "Attack".</summary>
    public AudioSource Player(string name) => name switch
    {
        "Music" => Music,
        "Sound" => Sound,
        "ButtonClick" => Click,
        "Attack" => Attack,
        _ => throw new ArgumentException(name, nameof(name)),
    };

    /// <summary>Names of the one-shots played on <paramref name="player"/>, oldest first.</summary>
    public List<string> OneShots(AudioSource player) => backend.OneShots(player).ConvertAll(c => c.name);

    /// <summary>Names of every one-shot, on any player.</summary>
    public List<string> AllOneShots() => backend.OneShots().ConvertAll(c => c.name);

    public int Plays(AudioSource player) => backend.calls.Count(c => c.Action == AudioCall.Kind.Play && ReferenceEquals(c.Source, player));

    static AudioSource MakePlayer(GameObject parent, string name, bool loop = false)
    {
        var source = new GameObject(name, parent.transform).AddComponent<AudioSource>();
        source.loop = loop;
        return source;
    }

    static AudioClip Clip(string name, float length = 0.3f) => new(name, length);
}
