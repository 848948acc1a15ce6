namespace MergeBattery.Engine.Objects;

/// <summary>
/// A class's class-wide state (its Instance slot, class-wide events and flags): static in name, one
/// <typeparamref name="T"/> per game in fact, so two games never see each other's. <see cref="Running"/>
/// is the running game's (<see cref="Game.Current"/>: the game whose frame or set-up the engine is
/// running), and an error names the class when no game is; <see cref="Of"/> is a given game's.
/// </summary>
public static class ClassWide<T> where T : class, new()
{
    static readonly int s_index = Game.NewClassWideIndex();

    /// <summary>The running game's <typeparamref name="T"/>, made on first use.</summary>
    public static T Running => (Game.CurrentOrNull ?? throw Game.NoneRunning(Owner)).ClassWideAt<T>(s_index);

    /// <summary><paramref name="game"/>'s <typeparamref name="T"/>, made on first use.</summary>
    public static T Of(Game game) => game.ClassWideAt<T>(s_index);

    // State kept in a nested class is named after the class it serves.
    static string Owner => (typeof(T).DeclaringType ?? typeof(T)).Name + "'s class-wide state";
}
