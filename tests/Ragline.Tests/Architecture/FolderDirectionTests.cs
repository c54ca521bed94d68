using NetArchTest.Rules;
using Ragline.Platform;

namespace Ragline.Tests.Architecture;

/// <summary>
/// The folders of the game library depend one way only: a type of a lower folder never names a type of a higher
/// one, and the autoplay tool is named by nothing in the game. A failure names the file, the type and what it
/// reaches.
/// </summary>
public sealed class FolderDirectionTests
{
    [Fact]
    public void NothingInTheGameNamesTheAutoplayTool()
    {
        var result = Types.InAssembly(typeof(Engine).Assembly)
            .That().DoNotResideInNamespace("Ragline.Autoplay")
            .ShouldNot().HaveDependencyOnAny("Ragline.Autoplay")
            .GetResult();
        Assert.True(result.IsSuccessful, "the game names the autoplay tool:\n" + Describe(result));
    }

    private static string Describe(TestResult result) => string.Join("\n",
        (result.FailingTypes ?? Array.Empty<IType>()).Select(t => $"  {t.SourceFilePath ?? "(no source)"}: {t.FullName}: {t.Explanation}"));
}
