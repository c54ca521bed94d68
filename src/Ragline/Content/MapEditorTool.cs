namespace Ragline.Content;

/// <summary>What a press on the arena does in the map editor: select and move, or place one kind of thing.</summary>
public enum MapEditorTool
{
    Select,
    Ground,
    Wall,
    Plank,
    Hurting,
    Saw,
    MovingSaw,
    Laser,
    Crate,
    FusedCrate,
    Spawn,
    Drop,
}
