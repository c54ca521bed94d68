namespace Ragline.Platform;

/// <summary>
/// Marks a reference that the scene's builder hands a component and that nothing changes afterwards. The
/// engine checks every such reference once, just before the component's <see cref="Component.Start"/>: one
/// that is missing (never set, or its object already destroyed; for an array, any of its entries) is named in
/// one log line, counted as a fault, and the component is switched off without starting. Code that uses the
/// reference therefore needs no guard of its own; a reference that may really be missing at run time (a
/// target, a pooled object) is not wiring and keeps its guard.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class WiringAttribute : Attribute
{
}
