namespace Ragline.Tests.EndToEnd;

/// <summary>
/// A test of the real window, run when <see cref="Variable"/> is 1 (CI sets it; it takes most of a minute
/// and needs Xvfb or a display), reported as skipped otherwise.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string Variable = "RAGLINE_WINDOW_TEST";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = $"the window test runs with {Variable}=1 (as in CI)";
    }
}
