using Ragline.Platform;

namespace Ragline.Autoplay;

using Ragline.Game;

/// <summary>
/// The autoplay run's check that nothing is kept from match to match: a census of the engine at the menu after
/// the baseline match (the 20th, or a tenth of a shorter run) and another after the last match, both taken
/// once the leftovers of the match (timed destructions) are gone, and both logged at the end with the growth.
/// </summary>
public sealed class SoakCensus
{
    /// <summary>The menu waits at most this many frames for a match's leftovers before counting anyway.</summary>
    public const int SettleFrames = 600;

    public SoakCensus(int matches) => BaselineMatch = Math.Clamp(matches / 10, 1, 20);

    /// <summary>Matches played when the first census is taken.</summary>
    public int BaselineMatch { get; }

    public EngineCensus? Baseline { get; private set; }

    /// <summary>Menu frames each census waited for the match's leftovers.</summary>
    public int BaselineMenuFrames { get; private set; }
    public int FinalMenuFrames { get; private set; }

    public EngineCensus? Final { get; private set; }

    /// <summary>
    /// Called every menu frame; true when the director may go on: no census is due now, or it has been taken.
    /// A census waits until nothing is left to destroy, or <see cref="SettleFrames"/> have passed.
    /// </summary>
    public bool Settle(Engine engine, int played, bool done, int menuFrames)
    {
        bool baselineDue = played == BaselineMatch && Baseline == null && !done;
        bool finalDue = done && Final == null;
        if (!baselineDue && !finalDue) return true;
        if (engine.PendingDestroyCount > 0 && menuFrames < SettleFrames) return false;
        var census = engine.TakeCensus();
        if (baselineDue) { Baseline = census; BaselineMenuFrames = menuFrames; }
        else { Final = census; FinalMenuFrames = menuFrames; }
        return true;
    }

    /// <summary>The closing lines: both censuses and the growth between them.</summary>
    public void Report(int played)
    {
        if (Final is not { } final) return;
        if (Baseline is { } baseline)
        {
            Log.Info($"autoplay census after match {BaselineMatch} ({BaselineMenuFrames} menu frames): {baseline}");
            Log.Info($"autoplay census after match {played} ({FinalMenuFrames} menu frames): {final}");
            Log.Info($"autoplay growth from match {BaselineMatch} to {played}: {final.GrowthSince(baseline)}");
        }
        else Log.Info($"autoplay census after match {played}: {final}");
    }
}
