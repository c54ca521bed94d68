using System.Numerics;
using Ragline.Data;

namespace Ragline.Content;

/// <summary>
/// The map being edited and every change the editor makes to it, with undo and redo: placing each kind of
/// thing, picking the thing at a point, moving and resizing it (snapped to the grid), deleting it, and the
/// map's name, backdrop and weather. Points are arena points (z, y). It knows no screen, so the editor's
/// buttons, mouse, keys and pad all come down to these calls.
/// </summary>
public sealed class MapEditorDocument
{
    /// <summary>The grid the editor snaps to, in arena units.</summary>
    public const float GridStep = 0.5f;

    /// <summary>The thinnest block and the smallest saw the editor makes.</summary>
    public const float MinSize = 0.25f;

    public enum ItemKind { None, Block, Hazard, SawEnd, Spawn, Drop }

    /// <summary>One thing of the map: its kind and its place in its list.</summary>
    public readonly record struct Item(ItemKind Kind, int Index)
    {
        public static readonly Item None = new(ItemKind.None, -1);
    }

    private readonly Stack<string> undo = new();
    private readonly Stack<string> redo = new();

    public MapEditorDocument(MapFile file) => File = file;

    /// <summary>A new map: no blocks yet, and the game's three weapon drop points.</summary>
    public static MapFile NewMap()
    {
        var file = new MapFile { Name = "My map", Group = 0, Weather = new List<string> { WeatherContent.Rain } };
        foreach (var p in GameScenes.WeaponDropPoints) file.Drops.Add(new MapFile.PointEntry(p.Z, p.Y));
        return file;
    }

    public MapFile File { get; private set; }

    public Item Selected { get; set; } = Item.None;

    public bool Snap { get; set; } = true;

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>True once something changed since the last save.</summary>
    public bool Changed { get; private set; }

    public void MarkSaved() => Changed = false;

    /// <summary>Remembers the map as it is, before a change; a redo history ends here.</summary>
    public void BeginChange()
    {
        undo.Push(File.ToJson());
        redo.Clear();
        Changed = true;
    }

    public bool Undo() => Restore(undo, redo);

    public bool Redo() => Restore(redo, undo);

    private bool Restore(Stack<string> from, Stack<string> to)
    {
        if (from.Count == 0) return false;
        to.Push(File.ToJson());
        int id = File.Id;
        File = MapFile.Parse(from.Pop());
        File.Id = id;
        Selected = Item.None;
        Changed = true;
        return true;
    }

    public float SnapValue(float v) => Snap ? MathF.Round(v / GridStep) * GridStep : MathF.Round(v * 100f) / 100f;

    public Vector2 SnapPoint(Vector2 p) => new(SnapValue(p.X), SnapValue(p.Y));

    // ---------------------------------------------------------------- placing

    /// <summary>Places a new thing of <paramref name="tool"/> at <paramref name="at"/> and selects it; false when the map has no room for it.</summary>
    public bool Place(MapEditorTool tool, Vector2 at, out string refusal)
    {
        refusal = "";
        var p = SnapPoint(at);
        if (tool == MapEditorTool.Spawn && File.Spawns.Count >= 4)
        {
            refusal = Texts.Get("A map has four spawn points; move one or delete one first.");
            return false;
        }
        if (tool == MapEditorTool.Drop && File.Drops.Count >= 8)
        {
            refusal = Texts.Get("A map has at most eight weapon drop points.");
            return false;
        }
        if (tool == MapEditorTool.Select) return false;
        BeginChange();
        switch (tool)
        {
            case MapEditorTool.Ground: AddBlock(BlockKind.Ground, p, 4f, 0.5f); break;
            case MapEditorTool.Wall: AddBlock(BlockKind.Wall, p, 1f, 3f); break;
            case MapEditorTool.Plank: AddBlock(BlockKind.Unstable, p, 3f, 0.4f); break;
            case MapEditorTool.Hurting: AddBlock(BlockKind.Hurting, p, 2f, 0.35f, 10f); break;
            case MapEditorTool.Saw: AddHazard(new MapFile.SawEntry { Z = p.X, Y = p.Y, Radius = 1f }); break;
            case MapEditorTool.MovingSaw: AddHazard(new MapFile.MovingSawEntry { Z = p.X, Y = p.Y, ToZ = p.X, ToY = p.Y + 3f, Radius = 0.7f }); break;
            case MapEditorTool.Laser: AddHazard(new MapFile.LaserEntry { Z = p.X, Y = p.Y, Aim = -90f, Sweep = 45f, Speed = 30f }); break;
            case MapEditorTool.Crate: AddHazard(new MapFile.CrateEntry { Z = p.X, Y = GroundUnder(p) }); break;
            case MapEditorTool.FusedCrate: AddHazard(new MapFile.FusedCrateEntry { Z = p.X, Y = GroundUnder(p), Fuse = 8f }); break;
            case MapEditorTool.Spawn:
                File.Spawns.Add(new MapFile.PointEntry(p.X, GroundUnder(p)));
                Selected = new Item(ItemKind.Spawn, File.Spawns.Count - 1);
                break;
            case MapEditorTool.Drop:
                File.Drops.Add(new MapFile.PointEntry(p.X, p.Y));
                Selected = new Item(ItemKind.Drop, File.Drops.Count - 1);
                break;
        }
        return true;
    }

    // a press marks the block's top middle: that is where a stickman will stand on it
    private void AddBlock(BlockKind kind, Vector2 top, float width, float height, float damage = 0f)
    {
        File.Blocks.Add(new MapFile.BlockEntry { Kind = kind, Z = top.X, Top = top.Y, Width = width, Height = height, Damage = damage });
        Selected = new Item(ItemKind.Block, File.Blocks.Count - 1);
    }

    private void AddHazard(MapFile.HazardEntry hazard)
    {
        File.Hazards.Add(hazard);
        Selected = new Item(ItemKind.Hazard, File.Hazards.Count - 1);
    }

    /// <summary>
    /// The top of the lasting surface under a point (spawn points and crates stand on the ground they are put
    /// over); the point's own height when nothing is under it.
    /// </summary>
    public float GroundUnder(Vector2 p)
    {
        float best = float.NegativeInfinity;
        foreach (var b in File.Blocks)
        {
            if (b.Kind == BlockKind.Unstable && best > float.NegativeInfinity) continue;
            if (p.X < b.Z - b.Width * 0.5f || p.X > b.Z + b.Width * 0.5f) continue;
            if (b.Top <= p.Y + 0.01f && b.Top > best) best = b.Top;
        }
        return float.IsNegativeInfinity(best) ? p.Y : best;
    }

    // ---------------------------------------------------------------- finding

    /// <summary>The thing at a point: spawn and drop points first, then hazards, then the blocks, the last placed on top.</summary>
    public Item At(Vector2 p)
    {
        for (int i = File.Spawns.Count - 1; i >= 0; i--)
            if (Vector2.Distance(SpawnMarker(i), p) < 0.6f) return new Item(ItemKind.Spawn, i);
        for (int i = File.Drops.Count - 1; i >= 0; i--)
            if (Vector2.Distance(new Vector2(File.Drops[i].Z, File.Drops[i].Y), p) < 0.5f) return new Item(ItemKind.Drop, i);
        for (int i = File.Hazards.Count - 1; i >= 0; i--)
        {
            var h = File.Hazards[i];
            if (h is MapFile.MovingSawEntry m && Vector2.Distance(new Vector2(m.ToZ, m.ToY), p) < MathF.Max(0.4f, m.Radius)) return new Item(ItemKind.SawEnd, i);
            float reach = h switch
            {
                MapFile.SawEntry s => MathF.Max(0.4f, s.Radius),
                MapFile.CrateEntry => CombatContent.CrateSize * 0.6f,
                _ => 0.5f,
            };
            var centre = h is MapFile.CrateEntry ? new Vector2(h.Z, h.Y + CombatContent.CrateSize * 0.5f) : new Vector2(h.Z, h.Y);
            if (Vector2.Distance(centre, p) < reach) return new Item(ItemKind.Hazard, i);
        }
        for (int i = File.Blocks.Count - 1; i >= 0; i--)
        {
            var b = File.Blocks[i];
            if (MathF.Abs(p.X - b.Z) <= b.Width * 0.5f && p.Y <= b.Top + 0.05f && p.Y >= b.Top - b.Height - 0.05f) return new Item(ItemKind.Block, i);
        }
        return Item.None;
    }

    /// <summary>Where a spawn point's marker stands: at the stickman's middle, over the surface it stands on.</summary>
    public Vector2 SpawnMarker(int i) => new(File.Spawns[i].Z, File.Spawns[i].Y + MapDesign.SpawnLift);

    /// <summary>The point a thing is moved by: a block's top middle, a hazard's place, a point itself.</summary>
    public Vector2 Anchor(Item item) => item.Kind switch
    {
        ItemKind.Block => new Vector2(File.Blocks[item.Index].Z, File.Blocks[item.Index].Top),
        ItemKind.Hazard => new Vector2(File.Hazards[item.Index].Z, File.Hazards[item.Index].Y),
        ItemKind.SawEnd => File.Hazards[item.Index] is MapFile.MovingSawEntry m ? new Vector2(m.ToZ, m.ToY) : Vector2.Zero,
        ItemKind.Spawn => new Vector2(File.Spawns[item.Index].Z, File.Spawns[item.Index].Y),
        ItemKind.Drop => new Vector2(File.Drops[item.Index].Z, File.Drops[item.Index].Y),
        _ => Vector2.Zero,
    };

    // ---------------------------------------------------------------- changing

    /// <summary>Moves a thing so its anchor is at <paramref name="to"/>, snapped (call <see cref="BeginChange"/> once before a drag).</summary>
    public void MoveTo(Item item, Vector2 to)
    {
        var p = SnapPoint(to);
        switch (item.Kind)
        {
            case ItemKind.Block:
                File.Blocks[item.Index].Z = p.X;
                File.Blocks[item.Index].Top = p.Y;
                break;
            case ItemKind.Hazard:
                var h = File.Hazards[item.Index];
                if (h is MapFile.MovingSawEntry m)
                {
                    // the whole track moves with its start
                    m.ToZ += p.X - m.Z;
                    m.ToY += p.Y - m.Y;
                }
                h.Z = p.X;
                h.Y = h is MapFile.CrateEntry ? GroundUnder(p) : p.Y;
                break;
            case ItemKind.SawEnd:
                if (File.Hazards[item.Index] is MapFile.MovingSawEntry end)
                {
                    end.ToZ = p.X;
                    end.ToY = p.Y;
                }
                break;
            case ItemKind.Spawn:
                File.Spawns[item.Index] = new MapFile.PointEntry(p.X, GroundUnder(p));
                break;
            case ItemKind.Drop:
                File.Drops[item.Index] = new MapFile.PointEntry(p.X, p.Y);
                break;
        }
    }

    /// <summary>
    /// Makes a thing bigger or smaller by whole grid steps: a block wider (<paramref name="wider"/>) and thicker
    /// (<paramref name="taller"/>) about its top middle; a saw's blade larger; a turret's sweep wider and its aim turned.
    /// </summary>
    public void Resize(Item item, int wider, int taller)
    {
        float step = GridStep;
        switch (item.Kind)
        {
            case ItemKind.Block:
                var b = File.Blocks[item.Index];
                b.Width = MathF.Max(MinSize, b.Width + wider * step);
                b.Height = MathF.Max(MinSize, b.Height + taller * step * 0.5f);
                break;
            case ItemKind.Hazard or ItemKind.SawEnd:
                switch (File.Hazards[item.Index])
                {
                    case MapFile.SawEntry s:
                        s.Radius = MathF.Max(MinSize, s.Radius + (wider + taller) * step * 0.5f);
                        break;
                    case MapFile.LaserEntry l:
                        l.Aim = (l.Aim + wider * 15f + 540f) % 360f - 180f;
                        l.Sweep = Math.Clamp(l.Sweep + taller * 15f, 0f, 180f);
                        break;
                }
                break;
        }
    }

    /// <summary>Sets a block's screen-bottom-right corner (its lower, lower-z corner) to a point, keeping its top-left corner.</summary>
    public void DragCorner(int block, Vector2 to)
    {
        var b = File.Blocks[block];
        var p = SnapPoint(to);
        float right = b.Z + b.Width * 0.5f;
        float left = MathF.Min(p.X, right - MinSize);
        b.Width = right - left;
        b.Z = (left + right) * 0.5f;
        b.Height = MathF.Max(MinSize, b.Top - p.Y);
    }

    /// <summary>The corner handle of a block, the one <see cref="DragCorner"/> moves.</summary>
    public Vector2 Corner(int block)
    {
        var b = File.Blocks[block];
        return new Vector2(b.Z - b.Width * 0.5f, b.Top - b.Height);
    }

    public void Delete(Item item)
    {
        if (item.Kind == ItemKind.None) return;
        BeginChange();
        switch (item.Kind)
        {
            case ItemKind.Block: File.Blocks.RemoveAt(item.Index); break;
            case ItemKind.Hazard or ItemKind.SawEnd: File.Hazards.RemoveAt(item.Index); break;
            case ItemKind.Spawn: File.Spawns.RemoveAt(item.Index); break;
            case ItemKind.Drop: File.Drops.RemoveAt(item.Index); break;
        }
        Selected = Item.None;
    }

    /// <summary>The five backdrops and looks of blocks, in order.</summary>
    public static readonly string[] GroupNames = { "Meadow", "Ruins", "City", "Desert", "Snow" };

    public void NextGroup()
    {
        BeginChange();
        File.Group = (File.Group + 1) % GroupNames.Length;
    }

    /// <summary>The weathers a map can have, one at a time, or none.</summary>
    public static readonly string[][] WeatherChoices =
    {
        new[] { WeatherContent.Rain }, new[] { WeatherContent.Snow }, new[] { WeatherContent.Sand }, new[] { WeatherContent.Leaves },
        new[] { WeatherContent.Embers }, new[] { WeatherContent.Rain, WeatherContent.Leaves }, Array.Empty<string>(),
    };

    public void NextWeather()
    {
        BeginChange();
        int now = Array.FindIndex(WeatherChoices, w => w.SequenceEqual(File.Weather));
        File.Weather = WeatherChoices[(now + 1) % WeatherChoices.Length].ToList();
    }

    /// <summary>The longest name the editor keeps.</summary>
    public const int MaxNameLength = 32;

    public void SetName(string name)
    {
        name = name.Length > MaxNameLength ? name[..MaxNameLength] : name;
        if (name == File.Name) return;
        BeginChange();
        File.Name = name;
    }

    /// <summary>The design to check, try and build; a map without its four spawn points builds for looking at only.</summary>
    public MapDesign Design() => File.ToDesign();
}
