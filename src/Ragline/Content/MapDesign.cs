using System.Numerics;
using Ragline.Combat;
using Ragline.Game;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Content;

/// <summary>What a block of a map is made of, which decides its behaviour and its picture.</summary>
public enum BlockKind
{
    /// <summary>Solid ground or a platform: stood on, jumped from.</summary>
    Ground,

    /// <summary>A solid upright block: stood on at its top, wall-jumped from its sides.</summary>
    Wall,

    /// <summary>A plank that falls 0.8 s after a stickman or a bullet touches it.</summary>
    Unstable,

    /// <summary>A strip that hurts every body part touching it (spikes, embers, a live rail).</summary>
    Hurting,
}

/// <summary>
/// A map written the way a designer thinks of it, in arena units: blocks by their centre along z, their top and
/// their size; hazards by where they stand; four spawn points by the surface they stand on. The view spans z
/// from about -10.7 (screen right) to 10.7 (screen left) and y from -6 to 6; the arena's edges lie beyond it.
/// <see cref="ToTemplate"/> turns the design into a map template, and the same design answers the questions
/// tests ask of a map (where its surfaces, hazards and spawn points are).
/// </summary>
public sealed class MapDesign
{
    /// <summary>Depth of every block along x; stickmen live on x = 0, well inside it.</summary>
    public const float Depth = 2f;

    /// <summary>Stickmen start this far above the surface their spawn point stands on.</summary>
    public const float SpawnLift = 1f;

    /// <summary>Seconds of the slide-in between waves; the wave transition waits 0.8 s for it.</summary>
    public const float SlideDuration = 0.7f;

    /// <summary>A block: centre along z, top height, width along z and thickness.</summary>
    public readonly record struct Block(BlockKind Kind, float Z, float Top, float Width, float Height, float Damage)
    {
        public float Left => Z - Width * 0.5f;
        public float Right => Z + Width * 0.5f;
        public float Bottom => Top - Height;
        public float CenterY => Top - Height * 0.5f;
    }

    /// <summary>A saw: where it starts, where its travel turns back (the same point for a still saw), its size and spin.</summary>
    public readonly record struct SawSpot(Vector2 From, Vector2 To, float Radius, int Side, float Speed)
    {
        public bool Moves => From != To;
    }

    /// <summary>A laser turret: pivot, the beam's placed direction (degrees from +z towards +y), its sweep and speed.</summary>
    public readonly record struct TurretSpot(Vector2 Pivot, float Aim, float Sweep, float Speed, bool FullCircle, float Reach);

    /// <summary>A bomb crate standing on a surface; a fuse of 0 means it waits to be shot or blasted.</summary>
    public readonly record struct CrateSpot(float Z, float Top, float Fuse);

    private readonly List<Block> blocks = new();
    private readonly List<SawSpot> saws = new();
    private readonly List<TurretSpot> turrets = new();
    private readonly List<CrateSpot> crates = new();
    private readonly List<Vector2> spawns = new();
    private readonly List<Vector2> drops = new();
    private string[] weather = Array.Empty<string>();

    public MapDesign(int id, int group, string name)
    {
        Id = id;
        Group = group;
        Name = name;
    }

    public int Id { get; }

    /// <summary>The map's group, which is also the index of its backdrop and decides the look of its blocks.</summary>
    public int Group { get; }
    public string Name { get; }
    public IReadOnlyList<Block> Blocks => blocks;
    public IReadOnlyList<SawSpot> Saws => saws;
    public IReadOnlyList<TurretSpot> Turrets => turrets;
    public IReadOnlyList<CrateSpot> Crates => crates;

    /// <summary>Spawn points as (z, height of the surface stood on).</summary>
    public IReadOnlyList<Vector2> Spawns => spawns;

    /// <summary>Where weapons drop in, as (z, height); a map without any uses the game's standard three.</summary>
    public IReadOnlyList<Vector2> Drops => drops;

    /// <summary>Names of the weather effects that suit the map (see <see cref="WeatherContent"/>).</summary>
    public IReadOnlyList<string> Weather => weather;

    // ---------------------------------------------------------------- writing a design

    /// <summary>Solid ground or a platform whose top is at <paramref name="top"/>.</summary>
    public MapDesign Ground(float z, float top, float width, float height = 1f) => Add(new Block(BlockKind.Ground, z, top, width, height, 0f));

    /// <summary>An upright solid block from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public MapDesign Wall(float z, float bottom, float top, float width = 1f) => Add(new Block(BlockKind.Wall, z, top, width, top - bottom, 0f));

    /// <summary>A plank that gives way after it is touched.</summary>
    public MapDesign Unstable(float z, float top, float width, float height = 0.4f) => Add(new Block(BlockKind.Unstable, z, top, width, height, 0f));

    /// <summary>A hurting strip: <paramref name="damage"/> at each touch, twice that per second while it lasts.</summary>
    public MapDesign Hurting(float z, float top, float width, float damage = 10f, float height = 0.35f) =>
        Add(new Block(BlockKind.Hurting, z, top, width, height, damage));

    /// <summary>A saw standing still at (z, y).</summary>
    public MapDesign Saw(float z, float y, float radius, int side = 0, float speed = 540f) =>
        AddSaw(new SawSpot(new Vector2(z, y), new Vector2(z, y), radius, side, speed));

    /// <summary>A saw travelling back and forth between (z, y) and (toZ, toY).</summary>
    public MapDesign MovingSaw(float z, float y, float toZ, float toY, float radius, int side = 0, float speed = 540f) =>
        AddSaw(new SawSpot(new Vector2(z, y), new Vector2(toZ, toY), radius, side, speed));

    /// <summary>
    /// A laser turret at (z, y) aiming <paramref name="aim"/> degrees (0 along +z, 90 up, -90 down), turning
    /// <paramref name="sweep"/> degrees either side at <paramref name="speed"/> degrees per second, or all the
    /// way round when <paramref name="fullCircle"/>.
    /// </summary>
    public MapDesign Laser(float z, float y, float aim, float sweep, float speed, bool fullCircle = false, float reach = 30f)
    {
        turrets.Add(new TurretSpot(new Vector2(z, y), aim, sweep, speed, fullCircle, reach));
        return this;
    }

    /// <summary>A bomb crate standing on the surface at height <paramref name="top"/>; a positive fuse makes it blow by itself.</summary>
    public MapDesign Crate(float z, float top, float fuse = 0f)
    {
        crates.Add(new CrateSpot(z, top, fuse));
        return this;
    }

    /// <summary>The next spawn point, standing on the surface at height <paramref name="top"/>; a map has four.</summary>
    public MapDesign Spawn(float z, float top)
    {
        spawns.Add(new Vector2(z, top));
        return this;
    }

    /// <summary>A point where weapons drop in, at (z, y).</summary>
    public MapDesign Drop(float z, float y)
    {
        drops.Add(new Vector2(z, y));
        return this;
    }

    /// <summary>A block given as it is kept: the form map files use, so a design read back is the very same.</summary>
    public MapDesign AddBlock(BlockKind kind, float z, float top, float width, float height, float damage = 0f) =>
        Add(new Block(kind, z, top, width, height, kind == BlockKind.Hurting ? damage : 0f));

    public MapDesign WithWeather(params string[] names)
    {
        weather = names;
        return this;
    }

    private MapDesign Add(Block block)
    {
        if (block.Width <= 0f || block.Height <= 0f)
            throw new ArgumentException($"Map \"{Name}\": a block needs a positive width and height (got {block.Width} × {block.Height}).");
        blocks.Add(block);
        return this;
    }

    private MapDesign AddSaw(SawSpot saw)
    {
        if (saw.Radius <= 0f) throw new ArgumentException($"Map \"{Name}\": a saw needs a positive radius.");
        saws.Add(saw);
        return this;
    }

    /// <summary>
    /// The map's danger zones, one per hazard, as each hazard kind states it (the same zones the built map's
    /// hazards give, see <see cref="IDangerSource"/>): saws along their track, turrets' sweeps, hurting
    /// surfaces, and crates' blasts.
    /// </summary>
    public List<DangerZone> DangerZones()
    {
        var zones = new List<DangerZone>(saws.Count + turrets.Count + crates.Count + 2);
        foreach (var s in saws) zones.Add(Combat.Saw.Zone(s.From, s.To, s.Radius));
        foreach (var t in turrets)
        {
            bool turns = t.Speed > 0f && (t.Sweep > 0f || t.FullCircle);
            zones.Add(LaserTurret.Zone(t.Pivot, t.Aim, turns ? t.Sweep : 0f, turns && t.FullCircle, t.Reach));
        }
        foreach (var b in blocks)
            if (b.Kind == BlockKind.Hurting) zones.Add(TouchMeAndTakeDamage.Zone(new Vector2(b.Left, b.Bottom), new Vector2(b.Right, b.Top)));
        foreach (var c in crates) zones.Add(BombCrate.Zone(new Vector2(c.Z, c.Top + CombatContent.CrateSize * 0.5f), c.Fuse));
        return zones;
    }

    // ---------------------------------------------------------------- building

    /// <summary>
    /// The map template: every clone is a fresh map at the origin, ready to play; a player's map
    /// (<paramref name="custom"/>) takes its turn in quick play as the custom group, whatever its look.
    /// </summary>
    public Template<Map> ToTemplate(bool custom = false)
    {
        if (spawns.Count != 4) throw new InvalidOperationException($"Map \"{Name}\" has {spawns.Count} spawn points; a map needs four.");
        return new Template<Map>("Map " + Name, () => Build(custom));
    }

    /// <summary>The map built for looking at, whatever its spawn points (the editor shows a map being made).</summary>
    public Template<Map> ToPreview() => new("Map " + Name, () => Build(false));

    private SceneObject Build(bool custom)
    {
        var root = new SceneObject("Map " + Name);
        var map = root.AddComponent<Map>();
        map.id = Id;
        map.custom = custom;
        map.backgroundID = Group;
        map.mapName = Name;
        map.suitedWeather = weather;
        map.dropPoints = new Vector3[drops.Count];
        for (int i = 0; i < drops.Count; i++) map.dropPoints[i] = new Vector3(0f, drops[i].Y, drops[i].X);
        var tween = root.AddComponent<PositionTween>();
        tween.Duration = SlideDuration;
        map.tweener = tween;

        for (int i = 0; i < blocks.Count; i++) BuildBlock(root, blocks[i], i);
        for (int i = 0; i < saws.Count; i++) ArenaProps.AddSaw(root, saws[i], Group, i);
        for (int i = 0; i < turrets.Count; i++) ArenaProps.AddTurret(root, turrets[i], i);
        for (int i = 0; i < crates.Count; i++)
        {
            var c = crates[i];
            var crate = CombatContent.CreateBombCrate(c.Fuse > 0f, c.Fuse).Build();
            var blast = crate.GetComponentInChildren<Explosion>(true);
            if (blast.Exists()) blast.hazard = c.Fuse > 0f ? HazardKind.FusedCrate : HazardKind.Crate;
            crate.LocalPosition = new Vector3(0f, c.Top + CombatContent.CrateSize * 0.5f, c.Z);
            crate.SetParent(root, false);
        }

        map.spawnPosition = new SceneObject[spawns.Count];
        for (int s = 0; s < spawns.Count; s++)
        {
            var point = new SceneObject("Spawn " + s, root)
            {
                LocalPosition = new Vector3(0f, spawns[s].Y + SpawnLift, spawns[s].X),
            };
            map.spawnPosition[s] = point;
        }
        return root;
    }

    private void BuildBlock(SceneObject root, Block b, int index)
    {
        string name = b.Kind switch
        {
            BlockKind.Unstable => "Plank " + index,
            BlockKind.Hurting => "Spikes " + index,
            BlockKind.Wall => "Wall " + index,
            _ => index == 0 ? "Floor" : "Platform " + index,
        };
        var obj = new SceneObject(name, root) { Tag = "Ground" };
        obj.LocalPosition = new Vector3(0f, b.CenterY, b.Z);
        obj.AddComponent<BoxCollider>().Size = new Vector3(Depth, b.Height, b.Width);
        switch (b.Kind)
        {
            case BlockKind.Unstable:
                var rb = obj.AddComponent<RigidBody>();
                rb.Mass = 10f;
                rb.PlaneLocked = true;
                rb.IsKinematic = true;
                obj.AddComponent<UnstablePlatf>();
                break;
            case BlockKind.Hurting:
                obj.AddComponent<TouchMeAndTakeDamage>().damage = b.Damage;
                break;
        }
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.SpriteName = Art.PlatformArt.SpriteName(Group, b.Kind, b.Width, b.Height);
        sprite.Size = new Vector2(b.Width, b.Height + Art.PlatformArt.OverhangFor(b.Kind));
        // the picture's top cap overhangs the collider a little, so feet seem to sink into grass or snow
        sprite.Pivot = new Vector2(0.5f, b.Height * 0.5f / (b.Height + Art.PlatformArt.OverhangFor(b.Kind)));
        sprite.SortingOrder = b.Kind == BlockKind.Wall ? -2 : -1;
    }
}
