/// <summary>The settings and pause panel. Here: its two volume events, which the audio follows.</summary>
public partial class Settings : Behaviour
{
    public delegate void ChangeMusicVolume();
    public delegate void ChangeSoundVolume();

    sealed class VolumeEvents
    {
        public readonly GameEvent MusicVolumeChanged = new();
        public readonly GameEvent SoundVolumeChanged = new();
    }

    static VolumeEvents Events => ClassWide<VolumeEvents>.Running;

    /// <summary>After every change of the music setting; subscribers read the new value from the saved values.</summary>
    public static event ChangeMusicVolume MusicVolumeChanged
    {
        add => AddTo(Events.MusicVolumeChanged, value);
        remove => RemoveFrom(Events.MusicVolumeChanged, value);
    }

    /// <summary>After every change of the sound setting; subscribers read the new value from the saved values.</summary>
    public static event ChangeSoundVolume SoundVolumeChanged
    {
        add => AddTo(Events.SoundVolumeChanged, value);
        remove => RemoveFrom(Events.SoundVolumeChanged, value);
    }

    /// <summary>Raises <see cref="MusicVolumeChanged"/> alone (for controls of the panel).</summary>
    internal void CallBackMusicEvent() => RaiseMusicVolumeChanged();

    /// <summary>Raises <see cref="SoundVolumeChanged"/> alone (for controls of the panel).</summary>
    internal void CallBackSoundEvent() => RaiseSoundVolumeChanged();

    internal static void RaiseMusicVolumeChanged() => Events.MusicVolumeChanged.Raise();

    internal static void RaiseSoundVolumeChanged() => Events.SoundVolumeChanged.Raise();

    // The per-game events hold plain actions. Each handler is rebuilt from its target and method, so
    // removing a handler made afresh from the same method finds the one that was added.
    static void AddTo(GameEvent e, Delegate? handler)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList()) e.Add(AsAction(d));
    }

    static void RemoveFrom(GameEvent e, Delegate? handler)
    {
        if (handler is null) return;
        var list = handler.GetInvocationList();
        for (var i = list.Length - 1; i >= 0; i--) e.Remove(AsAction(list[i]));
    }

    static Action AsAction(Delegate d) => (Action)Delegate.CreateDelegate(typeof(Action), d.Target, d.Method);
}
