using Ragline.Platform;

namespace Ragline.Autoplay;

using Ragline.Game;

/// <summary>
/// The autoplay run's check that nothing is kept from match to match: a census of the engine at the menu after
/// the baseline match (the 20th, or a tenth of a shorter run) and another after the last match, both logged at
/// the end with the growth. Each is taken at the menu frame where the next match would start anyway, with the
/// match's leftovers still waiting for their timed destruction counted apart: a census that waited for them
/// made the menu last longer after the baseline match only, so the matches after it played differently
/// depending on how many were asked for.
/// </summary>
public sealed class SoakCensus
{
    public SoakCensus(int matches) => BaselineMatch = Math.Clamp(matches / 10, 1, 20);

    /// <summary>Matches played when the first census is taken.</summary>
    public int BaselineMatch { get; }

    public EngineCensus? Baseline { get; private set; }

    /// <summary>Objects of the match still waiting for their destruction at each census.</summary>
    public int BaselinePending { get; private set; }
    public int FinalPending { get; private set; }

    public EngineCensus? Final { get; private set; }

    /// <summary>Called at the menu frame where the director goes on: takes the census that is due then, if one is.</summary>
    public void Take(Engine engine, int played, bool done)
    {
        bool baselineDue = played == BaselineMatch && Baseline == null && !done;
        bool finalDue = done && Final == null;
        if (!baselineDue && !finalDue) return;
        var census = engine.TakeCensus();
        if (baselineDue) { Baseline = census; BaselinePending = engine.PendingDestroyCount; }
        else { Final = census; FinalPending = engine.PendingDestroyCount; }
    }

    /// <summary>The closing lines: both censuses and the growth between them.</summary>
    public void Report(int played)
    {
        if (Final is not { } final) return;
        if (Baseline is { } baseline)
        {
            Log.Info($"autoplay census after match {BaselineMatch} ({BaselinePending} objects awaiting destruction): {baseline}");
            Log.Info($"autoplay census after match {played} ({FinalPending} objects awaiting destruction): {final}");
            Log.Info($"autoplay growth from match {BaselineMatch} to {played}: {final.GrowthSince(baseline)}");
        }
        else Log.Info($"autoplay census after match {played} ({FinalPending} objects awaiting destruction): {final}");
    }
}
