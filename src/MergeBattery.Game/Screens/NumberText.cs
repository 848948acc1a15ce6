using System.Globalization;

/// <summary>Cached texts for small whole numbers and the countdown clock, so HUD updates allocate nothing.</summary>
internal static class NumberText
{
    static readonly string[] Small = Build(0, 1000, n => n.ToString(CultureInfo.InvariantCulture));
    static readonly string[] Pluses = Build(0, 1000, n => string.Create(Digits(n) + 1, n, static (span, n) =>
    {
        span[0] = '+';
        n.TryFormat(span[1..], out _, default, CultureInfo.InvariantCulture);
    }));
    // Six thousand texts made as the match starts: one allocation each, written digit by digit.
    static readonly string[] Clocks = Build(0, 100 * 60, s => string.Create(5, s, static (span, s) =>
    {
        int m = s / 60, sec = s % 60;
        span[0] = (char)('0' + m / 10);
        span[1] = (char)('0' + m % 10);
        span[2] = ':';
        span[3] = (char)('0' + sec / 10);
        span[4] = (char)('0' + sec % 10);
    }));

    /// <summary>Digits of a cached amount, 0 to 999.</summary>
    static int Digits(int n) => n < 10 ? 1 : n < 100 ? 2 : 3;

    static string[] Build(int from, int count, Func<int, string> make)
    {
        var a = new string[count];
        for (var i = 0; i < count; i++) a[i] = make(from + i);
        return a;
    }

    public static string Of(int n) => n >= 0 && n < Small.Length ? Small[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"+" and the number, as reward labels show amounts.</summary>
    internal static string Plus(int n) => n >= 0 && n < Pluses.Length ? Pluses[n] : "+" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"{minutes:00}:{seconds:00}" of whole minutes and whole seconds.</summary>
    internal static string Clock(float seconds)
    {
        var minutes = (int)MathF.Floor(seconds / 60f);
        var secs = (int)MathF.Floor(seconds % 60f);
        var index = minutes * 60 + secs;
        if (minutes < 100 && index >= 0 && index < Clocks.Length && secs < 60) return Clocks[index];
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, secs);
    }
}
