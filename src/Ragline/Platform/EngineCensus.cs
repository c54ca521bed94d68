using System.Globalization;

namespace Ragline.Platform;

/// <summary>
/// What a running engine holds at one moment: the managed heap after a full collection, the live scene objects
/// and components of the loaded scenes, the simulated bodies, the running sequences and the pending delayed calls.
/// Two censuses taken at the same point of the game (the menu between matches) show whether anything is kept.
/// Beside the live managed bytes: what the collector has committed, the physics library's unmanaged buffers and
/// the process's resident memory, which together explain the process's size.
/// </summary>
public readonly record struct EngineCensus(long ManagedBytes, int SceneObjects, int Components, int Bodies, int Sequences, int DelayedCalls,
    long CommittedBytes = 0, long PhysicsBytes = 0, long ResidentBytes = 0)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Mb(ManagedBytes)} MB managed, {SceneObjects} scene objects, {Components} components, {Bodies} bodies, {Sequences} sequences, {DelayedCalls} delayed calls; {Mb(CommittedBytes)} MB committed by the collector, {Mb(PhysicsBytes)} MB physics buffers, {Mb(ResidentBytes)} MB resident");

    /// <summary>The change from <paramref name="earlier"/> to this census, in the same words.</summary>
    public string GrowthSince(EngineCensus earlier) => string.Create(CultureInfo.InvariantCulture,
        $"{Delta(ManagedBytes - earlier.ManagedBytes)} MB managed, {SceneObjects - earlier.SceneObjects:+0;-0;0} scene objects, {Components - earlier.Components:+0;-0;0} components, {Bodies - earlier.Bodies:+0;-0;0} bodies; {Delta(CommittedBytes - earlier.CommittedBytes)} MB committed, {Delta(PhysicsBytes - earlier.PhysicsBytes)} MB physics buffers, {Delta(ResidentBytes - earlier.ResidentBytes)} MB resident");

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture);

    private static string Delta(long bytes) => (bytes / 1048576.0).ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture);
}
