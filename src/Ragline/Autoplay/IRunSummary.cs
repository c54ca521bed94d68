namespace Ragline.Autoplay;

/// <summary>The closing line of an autoplay run, built from its match lines (so several workers' lines add up to one).</summary>
public interface IRunSummary
{
    void Add(string matchLine);

    string Format();
}
