using Ragline.Data;
using Ragline.Platform;

namespace Ragline.Tests.Data;

/// <summary>
/// Moves the daily features' clock for a test: the clock of the engine state current where the scope is made,
/// which gets its own clock back afterwards.
/// </summary>
public sealed class ClockScope : IDisposable
{
    private readonly EngineState state = EngineState.Current;
    private readonly Func<DateTime> previous = GameClock.Now;

    public ClockScope(DateTime start)
    {
        Now = start;
        GameClock.Now = () => Now;
    }

    public DateTime Now { get; set; }

    public void NextDay(int days = 1) => Now = Now.AddDays(days);

    public void Dispose() => state.Within(() => GameClock.Now = previous);
}
