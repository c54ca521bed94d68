using Ragline.Platform;

namespace Ragline.Data;

/// <summary>
/// The local date and time the daily features read (the missions' day, the daily reward). Tests set
/// <see cref="Now"/> to walk through days; the game leaves it on the system clock. The clock is the running
/// engine's (<see cref="EngineState"/>), so a test that moves its days moves no other engine's.
/// </summary>
public static class GameClock
{
    private sealed class Slot : EngineState.Setting
    {
        public Func<DateTime> Now = () => DateTime.Now;
    }

    public static Func<DateTime> Now
    {
        get => EngineState.Current.Get<Slot>().Now;
        set => EngineState.Current.Get<Slot>().Now = value;
    }

    /// <summary>Today's local date at midnight.</summary>
    public static DateTime Today => Now().Date;
}
