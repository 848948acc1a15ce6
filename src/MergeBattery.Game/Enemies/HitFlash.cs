/// <summary>
/// The short white flash of an enemy that is hit: every part of its model is tinted toward white and
/// eases back to its own colour. The parts and their colours are taken once, when the enemy is built,
/// so a flash only writes colours.
/// </summary>
public sealed class HitFlash
{
    /// <summary>How long one flash lasts, seconds of real time.</summary>
    internal const float Duration = 0.15f;
    /// <summary>The first part of a flash stays at its peak, so even a slow frame shows it.</summary>
    internal const float Hold = 0.05f;
    /// <summary>How white the model turns at the start of a flash.</summary>
    public const float Peak = 0.85f;
    /// <summary>A flame touches every frame: closer hits than this do not start a new flash, so the enemy blinks rather than stays white.</summary>
    public const float MinGap = 0.2f;

    static readonly Color FlashColor = new(1f, 0.98f, 0.92f);

    readonly MeshRenderer[] _parts;
    readonly Color[] _colors;
    float _left;
    double _startedAt = double.NegativeInfinity;

    public HitFlash(GameObject enemy)
    {
        var found = new List<MeshRenderer>();
        enemy.GetComponentsInChildren(found, includeInactive: true);
        _parts = found.ToArray();
        _colors = new Color[_parts.Length];
        for (var i = 0; i < _parts.Length; i++) _colors[i] = _parts[i].color;
    }

    internal bool IsFlashing => _left > 0;

    /// <summary>Whether the feedback's list of running flashes holds this one.</summary>
    internal bool listed;

    /// <summary>How white the model is now, 0 to <see cref="Peak"/>.</summary>
    internal float Amount => _left <= 0 ? 0f : Peak * MathF.Min(1f, _left / (Duration - Hold));

    /// <summary>Starts a flash at real time <paramref name="now"/> unless one started less than <see cref="MinGap"/> before; true when it did.</summary>
    public bool Start(double now)
    {
        if (now - _startedAt < MinGap || _parts.Length == 0) return false;
        _startedAt = now;
        _left = Duration;
        Apply(Peak);
        return true;
    }

    /// <summary>Moves the flash on; false once it is over (the model then wears its own colours).</summary>
    internal bool Advance(float dt)
    {
        if (_left <= 0) return false;
        _left -= dt;
        if (_left <= 0)
        {
            _left = 0;
            Restore();
            return false;
        }
        Apply(Amount);
        return true;
    }

    /// <summary>Back to the model's own colours at once, ready to flash on the next hit (an enemy back in its pool).</summary>
    internal void Clear()
    {
        _left = 0;
        _startedAt = double.NegativeInfinity;
        Restore();
    }

    void Restore()
    {
        for (var i = 0; i < _parts.Length; i++) _parts[i].color = _colors[i];
    }

    void Apply(float k)
    {
        for (var i = 0; i < _parts.Length; i++)
        {
            var c = _colors[i];
            _parts[i].color = new Color(c.R + (FlashColor.R - c.R) * k, c.G + (FlashColor.G - c.G) * k, c.B + (FlashColor.B - c.B) * k, c.A);
        }
    }
}
