using System.Globalization;

namespace Ragline.Platform;

/// <summary>
/// What a running engine holds at one moment: the managed heap after a full collection, the live scene objects
/// and components of the loaded scenes, the simulated bodies, the running sequences and the pending delayed calls.
/// Two censuses taken at the same point of the game (the menu between matches) show whether anything is kept.
/// </summary>
public readonly record struct EngineCensus(long ManagedBytes, int SceneObjects, int Components, int Bodies, int Sequences, int DelayedCalls)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{ManagedBytes / 1048576.0:0.00} MB managed, {SceneObjects} scene objects, {Components} components, {Bodies} bodies, {Sequences} sequences, {DelayedCalls} delayed calls");

    /// <summary>The change from <paramref name="earlier"/> to this census, in the same words.</summary>
    public string GrowthSince(EngineCensus earlier) => string.Create(CultureInfo.InvariantCulture,
        $"{(ManagedBytes - earlier.ManagedBytes) / 1048576.0:+0.00;-0.00;0.00} MB managed, {SceneObjects - earlier.SceneObjects:+0;-0;0} scene objects, {Components - earlier.Components:+0;-0;0} components, {Bodies - earlier.Bodies:+0;-0;0} bodies");
}
