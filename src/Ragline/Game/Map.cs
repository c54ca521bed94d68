using Ragline.Combat;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Game;

/// <summary>A map template: its id, its group (which is also its backdrop), the four start points, its slide-in tween and the weather that suits it.</summary>
public sealed class Map : Component, UI.IShowcaseArena
{
    public int id;
    public int backgroundID;
    [Wiring] public SceneObject[] spawnPosition { get; internal set; } = Array.Empty<SceneObject>();

    SceneObject[] UI.IShowcaseArena.SpawnPoints => spawnPosition;
    [Wiring] public PositionTween tweener { get; internal set; } = null!;

    /// <summary>The group players' maps share in quick play's rotation, apart from the game's own five.</summary>
    public const int CustomGroup = 100;

    /// <summary>True for a player's map: it takes its turn in quick play as the custom group.</summary>
    public bool custom;

    /// <summary>The group whose turn in quick play's rotation this map takes.</summary>
    public int RotationGroup => custom ? CustomGroup : backgroundID;

    /// <summary>The map's name, as match reports show it.</summary>
    public string mapName = "";

    /// <summary>Where weapons drop in while this map is played, relative to the map; none means the match's own points.</summary>
    public System.Numerics.Vector3[] dropPoints { get; internal set; } = Array.Empty<System.Numerics.Vector3>();

    /// <summary>Names of the weather effects that suit this map; clear weather always can.</summary>
    public string[] suitedWeather = Array.Empty<string>();

    private readonly List<RigidBody> bodies = new();
    private readonly List<IDangerSource> dangers = new();

    /// <summary>
    /// The danger zones of the map as built, where it stands now, one per hazard (see <see cref="IDangerSource"/>),
    /// added to <paramref name="into"/>; crates already blown are gone and give none.
    /// </summary>
    public void DangerZones(List<DangerZone> into)
    {
        dangers.Clear();
        Owner.GetComponentsInChildren(dangers, true);
        foreach (var d in dangers) into.Add(d.Danger);
        dangers.Clear();
    }

    /// <summary>Holds every body of the map still so the map can slide in as one piece; bombs keep their physics.</summary>
    public void PrepareToTween()
    {
        bodies.Clear();
        Owner.GetComponentsInChildren(bodies, true);
        foreach (var rb in bodies)
            if (!rb.Owner.Name.Contains("Bomb")) rb.IsKinematic = true;
    }

    /// <summary>Releases the bodies again, except unstable platforms, which stay put until they drop on their own.</summary>
    public void DoneTween()
    {
        bodies.Clear();
        Owner.GetComponentsInChildren(bodies, true);
        foreach (var rb in bodies)
            if (!rb.Owner.Name.Contains("Bomb") && rb.GetComponent<UnstablePlatf>() == null) rb.IsKinematic = false;
    }
}
