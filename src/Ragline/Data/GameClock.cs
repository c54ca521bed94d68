namespace Ragline.Data;

/// <summary>
/// The local date and time the daily features read (the missions' day, the daily reward). Tests set
/// <see cref="Now"/> to walk through days; the game leaves it on the system clock.
/// </summary>
public static class GameClock
{
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Today's local date at midnight.</summary>
    public static DateTime Today => Now().Date;
}
