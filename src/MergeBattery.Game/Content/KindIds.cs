using System.Globalization;

namespace MergeBattery.Content;

/// <summary>
/// The names data files give unit and enemy kinds: S1, S2 ... (<see cref="UnitSequenceType"/>, S1 = 0) and E1, E2 ...
/// (<see cref="EnemyType"/>, E1 = 1). The enumerations name the kinds the game ships with; a data file may give a
/// further number (S7, E5), so that a new kind is data and code of its own, not also a new member.
/// </summary>
public static class KindIds
{
    internal static bool TryUnitType(string name, out UnitSequenceType type)
    {
        var ok = TryNumber(name, 'S', out var n);
        type = (UnitSequenceType)(n - 1);
        return ok;
    }

    internal static bool TryEnemyType(string name, out EnemyType type)
    {
        var ok = TryNumber(name, 'E', out var n);
        type = (EnemyType)n;
        return ok;
    }

    public static string Name(EnemyType type) => "E" + ((int)type).ToString(CultureInfo.InvariantCulture);

    /// <summary>What a name must look like, for the messages.</summary>
    internal static string UnitRule(string got) => $"must be S and a whole number from 1, as S1 to S6 (got '{got}')";

    internal static string EnemyRule(string got) => $"must be E and a whole number from 1, as E1 to E4 (got '{got}')";

    // One spelling per kind: no sign, no leading zero, no spaces.
    static bool TryNumber(string name, char prefix, out int n)
    {
        n = 0;
        if (name.Length < 2 || name[0] != prefix || name[1] is < '1' or > '9') return false;
        for (var i = 2; i < name.Length; i++)
        {
            if (name[i] is < '0' or > '9') return false;
        }
        return int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out n);
    }
}
