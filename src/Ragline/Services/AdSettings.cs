using System.Globalization;
using Ragline.Platform;

namespace Ragline.Services;

/// <summary>
/// Build and launch settings of the ads: the network's application and ad-unit identifiers, and the share of
/// ad requests the house network fills (command line <c>--ad-fill</c>, else the environment variable
/// <see cref="FillVariable"/>, else always).
/// </summary>
public static class AdSettings
{
    public const string FillVariable = "RAGLINE_AD_FILL";

    /// <summary>Identifiers in the house network's format: a publisher, then the unit after a slash.</summary>
    public const string AppId = "ragline-house~0000000001";
    public const string InterstitialId = "ragline-house/interstitial-0001";
    public const string RewardedId = "ragline-house/rewarded-0001";
    public const string BannerId = "";

    // the running engine's settings: two engines in one process fill and deliver their ads apart
    private sealed class Slot : EngineState.Setting
    {
        public double Fill = 1.0;
        public Action<Action>? Notify;
    }

    private static Slot Here => EngineState.Current.Get<Slot>();

    /// <summary>The fill used by ad managers created from now on, 0 to 1.</summary>
    public static double Fill { get => Here.Fill; set => Here.Fill = value; }

    /// <summary>How the house network delivers notifications; null means the thread pool. Tests set a queue.</summary>
    public static Action<Action>? Notify { get => Here.Notify; set => Here.Notify = value; }

    /// <summary>Takes the fill from the command line, or from the environment when the command line has none.</summary>
    public static void Configure(double? commandLineFill, string? environmentValue)
    {
        if (commandLineFill is double fill)
        {
            Fill = fill;
        }
        else if (!string.IsNullOrWhiteSpace(environmentValue))
        {
            if (CommandLine.TryParseFill(environmentValue, out double parsed)) Fill = parsed;
            else Log.Warning($"{FillVariable}='{environmentValue}' is not always, never or a fraction from 0 to 1; ads always fill");
        }
        Log.Info("ads: house network fills " + Fill.ToString("0.##", CultureInfo.InvariantCulture) + " of requests");
    }

    /// <summary>The network a new ad manager talks to.</summary>
    public static IAdNetwork CreateNetwork(Engine engine) =>
        new HouseAdNetwork(Fill, () => engine.Time.RealTimeExact, engine.Random.CurrentSeed ^ 0x5AD5, Notify);
}
