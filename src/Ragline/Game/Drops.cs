using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Game;

/// <summary>
/// The match's weapons and boxes: start weapons, the timed weapon drops at the drop points, the exploding
/// boxes, and clearing them (and shots in flight) away between waves and matches. It owns every weapon and
/// box it creates.
/// </summary>
internal sealed class Drops
{
    private readonly Game game;
    private readonly List<Weapon> weaponCreated = new();
    private readonly List<Weapon> previousSpawn = new();
    private readonly List<SceneObject> createdBox = new();
    private readonly List<Bullet> bulletBuffer = new();

    public Drops(Game game) => this.game = game;

    public IReadOnlyList<Weapon> WeaponCreated => weaponCreated;
    public IReadOnlyList<Weapon> PreviousSpawn => previousSpawn;
    public IReadOnlyList<SceneObject> CreatedBox => createdBox;

    public SequenceHandle? spawnWeaponCoro;
    public SequenceHandle? spawnExplodingBoxCoro;
    public float sinceSpawnBox = 5f;
    public float sinceSpawnWeapon;
    public bool allowSpawn;

    private Engine Engine => game.Engine;

    public void ForgetSequences() => spawnWeaponCoro = spawnExplodingBoxCoro = null;

    /// <summary>The drops of a match begin (stopped by the pre-game: <see cref="allowSpawn"/> is false until the countdown ends).</summary>
    public void StartWeaponDrops()
    {
        spawnWeaponCoro = game.StartSequence(CoroSpawnWeapon(game.reDropTime));
        allowSpawn = false;
    }

    /// <summary>The countdown is over: weapons drop at once, and one match in about seven gets exploding boxes.</summary>
    public void BeginFight()
    {
        allowSpawn = true;
        sinceSpawnWeapon = 0f;
        if (Engine.Random.Range(0, 100) < 15)
        {
            sinceSpawnBox = 5f;
            game.StopSequence(spawnExplodingBoxCoro);
            spawnExplodingBoxCoro = game.StartSequence(CoroSpawnExplodingBox(1.5f));
        }
    }

    public void StopBoxes()
    {
        game.StopSequence(spawnExplodingBoxCoro);
        spawnExplodingBoxCoro = null;
    }

    /// <summary>No more drops of either kind in this match.</summary>
    public void StopAll()
    {
        game.StopSequence(spawnExplodingBoxCoro);
        game.StopSequence(spawnWeaponCoro);
        spawnExplodingBoxCoro = spawnWeaponCoro = null;
    }

    /// <summary>
    /// Clones catalog weapon <paramref name="weaponID"/> at <paramref name="position"/>: into the holder's hands
    /// when one is given, else spinning loose. None when the catalog has no such weapon.
    /// </summary>
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level)
    {
        var storage = Storage.instance;
        if (!storage.Exists()) return null;
        var template = storage.GetWeaponTemplate(weaponID);
        if (template == null) return null;

        var weapon = Weapon.Spawn(template, game.Owner.Scene!, holder, position, forcePick, level);
        weaponCreated.Add(weapon);
        return weapon;
    }

    /// <summary>The player's trial or chosen weapon, and the enemies' by chance, all straight into their hands.</summary>
    public void GiveStartWeapons(CharacterInformation[] players, QuickplayMode session)
    {
        var player = players[0].Exists() ? players[0] : null;
        if (player != null)
        {
            if (game.FreePlayingWeaponID != -1)
            {
                SpawnWeapon(game.FreePlayingWeaponID, player, Vector3.Zero, true, 10);
                game.FreePlayingWeaponID = -1;
            }
            else if (PersistenData.UsingWeapon != -1)
            {
                int id = PersistenData.UsingWeapon;
                SpawnWeapon(id, player, Vector3.Zero, true, PersistenData.GetWeaponLevel(id));
            }
        }
        var storage = Storage.instance;
        int catalogSize = storage.Exists() ? storage.weaponTemplates.Count : 0;
        for (int i = 1; i < players.Length; i++)
        {
            if (!players[i].Exists()) continue;
            if (Engine.Random.NextFloat() * 100f >= session.GetChanceToPickWeapon()) continue;
            SpawnWeapon(Engine.Random.Range(0, catalogSize), players[i], Vector3.Zero, true, session.GetPickUpWeaponLevel());
        }
    }

    private IEnumerator<Wait> CoroSpawnWeapon(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnWeapon <= 0f && allowSpawn)
            {
                sinceSpawnWeapon = delayTime;
                DropWeapons();
            }
            sinceSpawnWeapon -= Engine.Time.FixedDeltaTime;
            yield return Wait.PhysicsStep;
        }
    }

    // unclaimed weapons of the last drop make room for the new ones; weapons picked up meanwhile stay
    private void DropWeapons()
    {
        foreach (var old in previousSpawn)
        {
            if (!old.Exists() || old.owner != null) continue;
            weaponCreated.Remove(old);
            Engine.Destroy(old.Owner);
        }
        previousSpawn.Clear();
        var storage = Storage.instance;
        int catalogSize = storage.Exists() ? storage.weaponTemplates.Count : 0;
        // a map's own drop points are arena positions, where the map stands once it has slid in
        var map = game.playingMap;
        if (map.Exists() && map.dropPoints.Length > 0)
        {
            foreach (var at in map.dropPoints) DropWeapon(catalogSize, at);
            return;
        }
        foreach (var point in game.weaponSpawns)
            DropWeapon(catalogSize, point.Position);
    }

    private void DropWeapon(int catalogSize, Vector3 at)
    {
        var weapon = SpawnWeapon(Engine.Random.Range(0, catalogSize), null, at, false, 0);
        if (weapon != null) previousSpawn.Add(weapon);
    }

    private IEnumerator<Wait> CoroSpawnExplodingBox(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnBox <= 0f)
            {
                sinceSpawnBox = delayTime;
                if (game.explodingBox != null)
                {
                    var box = game.explodingBox.Build();
                    box.LocalPosition = new Vector3(0f, 6f, Engine.Random.Range(-10, 10));
                    game.Owner.Scene!.Add(box);
                    createdBox.Add(box);
                }
            }
            sinceSpawnBox -= Engine.Time.FixedDeltaTime;
            yield return Wait.PhysicsStep;
        }
    }

    public void DestroyProjectiles()
    {
        bulletBuffer.Clear();
        Engine.FindObjectsOfType(bulletBuffer, true);
        // ended, not destroyed: they wait in their pool for the next wave's shots
        foreach (var b in bulletBuffer) b.Despawn();
        bulletBuffer.Clear();
    }

    public void DestroyWeapons()
    {
        foreach (var w in weaponCreated)
            if (w.Exists()) Engine.Destroy(w.Owner);
        weaponCreated.Clear();
        previousSpawn.Clear();
    }

    public void DestroyBoxes()
    {
        foreach (var box in createdBox)
            if (box.Exists()) Engine.Destroy(box);
        createdBox.Clear();
    }
}
