using Ragline.Platform;

namespace Ragline.UI;

/// <summary>The arena the menu's showcase fight stands in, as the menu needs it: where its fighters stand.</summary>
public interface IShowcaseArena
{
    SceneObject[] SpawnPoints { get; }
}
