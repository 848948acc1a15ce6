using MergeBattery.Content;
using MergeBattery.Engine;

/// <summary>
/// The audio manager as the first scene holds it: marked to survive loads, its players (the two music ones looping,
/// for cross-fades), every clip the game makes from the authored sounds, and the director that picks the tune.
/// </summary>
public static class AudioSetup
{
    /// <summary>Music sits under the effects; the player's settings scale both down from here.</summary>
    internal const float MusicVolume = 0.6f;
    internal const float SoundVolume = 0.9f;

    public static AudioManager Build(SoundContent content)
    {
        var game = Game.Current;
        var sounds = GameSounds.Of(game);
        sounds.Load(game, content);
        var go = new GameObject("AudioManager");
        go.SetActive(false);
        go.AddComponent<DDOL>();
        var m = go.AddComponent<AudioManager>();
        m.MusicVolume = MusicVolume;
        m.SoundVolume = SoundVolume;
        m.MusicAudioSource = Player(go, "Music", loop: true);
        m.MusicFadeAudioSource = Player(go, "MusicFade", loop: true);
        m.SoundAudioSource = Player(go, "Sound");
        m.ButtonClickAudioSource = Player(go, "ButtonClick");
        m.AttackAudioSource = Player(go, "Attack");
        // The saved settings from the first sample on: the settings panel sends them only once the game scene is up.
        m.ChangeMusicVolum();
        m.ChangeSoundVoluem();
        m.bombFire = sounds.Clip(nameof(m.bombFire));
        m.bombExplosion = sounds.Clip(nameof(m.bombExplosion));
        m.tntFire = sounds.Clip(nameof(m.tntFire));
        m.tntExplosion = sounds.Clip(nameof(m.tntExplosion));
        m.canonBallFire = sounds.Clip(nameof(m.canonBallFire));
        m.canonBallExplosion = sounds.Clip(nameof(m.canonBallExplosion));
        m.unitSummon = [.. sounds.Summons];
        m.HomeMusicBGM = sounds.Music(MusicTrack.Home);
        m.GamePlayBGM = sounds.Music(MusicTrack.Match);
        m.BossBGM = sounds.Music(MusicTrack.Boss);
        m.ButtonClick = sounds.Clip(nameof(m.ButtonClick));
        m.win = sounds.Clip(nameof(m.win));
        m.lose = sounds.Clip(nameof(m.lose));
        m.coinCollection = sounds.Clip(nameof(m.coinCollection));
        if (sounds.MusicPending) go.AddComponent<MusicHandover>();
        go.AddComponent<MusicDirector>().audio = m;
        go.SetActive(true);
        return m;
    }

    static AudioSource Player(GameObject parent, string name, bool loop = false)
    {
        var source = new GameObject(name, parent.transform).AddComponent<AudioSource>();
        source.loop = loop;
        return source;
    }
}
