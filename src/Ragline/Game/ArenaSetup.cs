using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Data;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Game;

/// <summary>
/// The match's arena: the four stickmen (index 0 is the player's), their colours, layers, health and outfits,
/// and the map of each wave with its spawn points. It owns the stickmen and the map it creates.
/// </summary>
internal sealed class ArenaSetup
{
    private readonly Game game;

    public ArenaSetup(Game game) => this.game = game;

    public CharacterInformation[] players = new CharacterInformation[4];
    public Map? playingMap;

    private Engine Engine => game.Engine;

    public CharacterInformation? Player => players[0].Exists() ? players[0] : null;

    /// <summary>Creates the four stickmen of a match; <paramref name="onDeath"/> hears every death.</summary>
    public void SpawnPlayers(Action<CharacterInformation, CharacterInformation?> onDeath)
    {
        var prefab = game.playerPrefab;
        if (prefab == null)
        {
            Log.Warning("The match has no stickman template; no stickmen are spawned.");
            return;
        }
        var scene = game.Owner.Scene!;
        for (int i = 0; i < players.Length; i++)
        {
            var p = prefab.Clone(scene, Vector3.Zero, Quaternion.Identity);
            players[i] = p;
            p.characterHealth.OnStickmanDie += onDeath;
            p.Owner.Name = i == 0 ? "You" : "Enemy " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var color = i < game.playerColors.Length ? game.playerColors[i] : Colors.White;
            p.SetColor(color);
        }
        for (int i = 0; i < players.Length; i++) SetCharacterLayer(players[i].Owner, 9 + i);
        game.playerController.SetControl(players[0], game);

        for (int i = 0; i < players.Length; i++)
        {
            var health = players[i].characterHealth;
            health.SetHealthBar(i == 0 ? 1f : 0.75f, i == 0 ? Game.PlayerBarColor : Game.EnemyBarColor);
        }

        var playerAi = players[0].GetComponent<AIController>();
        if (playerAi != null) playerAi.Enabled = false;
        for (int i = 1; i < players.Length; i++)
        {
            var ai = players[i].GetComponent<AIController>();
            if (ai == null) continue;
            ai.Enabled = game.AllowComputer;
            ai.RegisterEnemies(players);
        }

        // the player's stickman takes three quarters of every hit
        var playerHealth = players[0].characterHealth;
        playerHealth.damageReduceMultiplier = 0.75f;

        // held still until the countdown is over (AfterCount thaws them), like every later wave
        for (int i = 0; i < players.Length; i++) players[i].Freeze(false);

        // enemies may wear outfits the player has not bought
        var storage = Storage.instance;
        if (storage.Exists() && storage.outfits.Count > 0)
        {
            int usingOutfit = PersistenData.UsingOutfit;
            if ((uint)usingOutfit < (uint)storage.outfits.Count) players[0].SetOutFit(storage.outfits[usingOutfit]);
            for (int i = 1; i < players.Length; i++)
                players[i].SetOutFit(storage.outfits[Engine.Random.Range(0, storage.outfits.Count)]);
        }
    }

    /// <summary>Puts the object and all its descendants on a physics layer.</summary>
    public static void SetCharacterLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) SetCharacterLayer(children[i], layer);
    }

    /// <summary>Each wave: full health for the level, and the level's hand damage for every stickman's fists.</summary>
    public void SetPlayersHealth(QuickplayMode session)
    {
        for (int i = 0; i < players.Length; i++)
        {
            var p = players[i];
            if (!p.Exists()) continue;
            p.characterHealth.Respawn(i == 0 ? session.GetPlayerHealth() : session.GetLevelEnemyHealth());
            p.handDamage = session.GetStickmanBaseHandDamage();
        }
    }

    /// <summary>Builds the map the session names for the coming wave, replacing the one in play; spawn points are kept low.</summary>
    public void SpawnMap(int mapID)
    {
        if (playingMap.Exists()) Engine.Destroy(playingMap.Owner);
        playingMap = null;
        Template<Map>? template = null;
        foreach (var t in game.mapPrefabs)
        {
            if (t.Prototype.id != mapID) continue;
            template = t;
            break;
        }
        if (template == null) return;
        playingMap = template.Clone(game.Owner.Scene!, Vector3.Zero, Quaternion.Identity);
        foreach (var point in playingMap.spawnPosition)
        {
            var p = point.Position;
            if (p.Y > Game.MaxSpawnHeight) point.Position = new Vector3(p.X, Game.MaxSpawnHeight, p.Z);
        }
    }

    /// <summary>The feet of a stickman start this far above the surface under its spawn point.</summary>
    public const float FootClearance = 0.05f;

    /// <summary>Puts each stickman on its spawn point of the map in play (see <see cref="StartPosition"/>).</summary>
    public void PlacePlayersOnSpawns()
    {
        if (!playingMap.Exists()) return;
        for (int i = 0; i < players.Length && i < playingMap.spawnPosition.Length; i++)
        {
            var p = players[i];
            var point = playingMap.spawnPosition[i];
            if (p.Exists()) p.Owner.Position = StartPosition(playingMap, point, p, Vector3.Zero);
        }
    }

    /// <summary>
    /// Where a stickman's root goes for <paramref name="point"/> of <paramref name="map"/>, once the map has moved
    /// by <paramref name="mapShift"/>: standing on the highest surface of the map below the point, its feet
    /// <see cref="FootClearance"/> above it, so the figure neither starts with its head inside a low platform
    /// over the point nor with its legs inside the ground. Over no surface (a pit) its main body is put on the
    /// point itself.
    /// </summary>
    public static Vector3 StartPosition(Map map, SceneObject point, CharacterInformation stickman, Vector3 mapShift)
    {
        var at = point.Position + mapShift;
        float? surface = SurfaceBelow(map, point.Position);
        if (surface is float top) return new Vector3(at.X, top + mapShift.Y + FootClearance, at.Z);
        return at - MainBodyOffset(stickman);
    }

    // the top of the highest ground block of the map whose span holds the point's z and which is not above it
    private static float? SurfaceBelow(Map map, Vector3 point)
    {
        float? best = null;
        foreach (var box in map.Owner.GetComponentsInChildren<BoxCollider>(true))
        {
            if (box.Owner.Tag != "Ground") continue;
            var center = box.Owner.TransformPoint(box.Center);
            var half = Vector3.Abs(box.Size * box.Owner.LossyScale) * 0.5f;
            if (MathF.Abs(point.Z - center.Z) > half.Z) continue;
            float top = center.Y + half.Y;
            if (top > point.Y) continue;
            if (best == null || top > best) best = top;
        }
        return best;
    }

    /// <summary>A spawn point with a living stickman this close to it is taken.</summary>
    public const float SpawnTaken = 1.5f;

    private readonly List<DangerZone> dangerNow = new();

    /// <summary>
    /// Puts a stickman back into play with its health kept: upright and still on the free spawn point of the map
    /// nearest to it, one with no other living stickman on it and out of every hazard's reach at this moment (the
    /// nearest of all when none is free). Nothing happens without a map in play.
    /// </summary>
    public void HelpBackIntoPlay(CharacterInformation stickman) => HelpBackIntoPlay(stickman, MainBody(stickman));

    /// <summary>As <see cref="HelpBackIntoPlay(CharacterInformation)"/>, on the free spawn point nearest to <paramref name="near"/>.</summary>
    public void HelpBackIntoPlay(CharacterInformation stickman, Vector3 near)
    {
        if (!playingMap.Exists() || playingMap.spawnPosition.Length == 0) return;
        var at = near;
        GatherDangerNow();

        SceneObject? best = null, nearest = null;
        float bestDistance = float.MaxValue, nearestDistance = float.MaxValue;
        foreach (var point in playingMap.spawnPosition)
        {
            float d = Vector3.Distance(point.Position, at);
            if (d < nearestDistance) { nearestDistance = d; nearest = point; }
            if (d < bestDistance && IsFree(point.Position, stickman))
            {
                bestDistance = d;
                best = point;
            }
        }
        var chosen = best ?? nearest;
        if (chosen == null) return;
        stickman.ResetPose();
        stickman.Owner.Position = StartPosition(playingMap, chosen, stickman, Vector3.Zero);
    }

    /// <summary>
    /// Stands a stickman up where it lies, on the surface under it, when that place is inside the view and out
    /// of every hazard's reach at this moment; otherwise it goes to the nearest free spawn point
    /// (<see cref="HelpBackIntoPlay"/>). Either way it is upright, still and on ground inside the view.
    /// </summary>
    public void StandUpInView(CharacterInformation stickman, Vector2 viewHalf)
    {
        if (!playingMap.Exists()) return;
        var at = stickman.mainRig.Position;
        bool inView = MathF.Abs(at.Z) < viewHalf.X - 0.5f && at.Y < viewHalf.Y && at.Y > -viewHalf.Y;
        float? surface = inView ? SurfaceBelow(playingMap, at + new Vector3(0f, 0.5f, 0f)) : null;
        if (surface is float top && top > -viewHalf.Y + 0.5f)
        {
            var place = new Vector3(0f, top + FootClearance, at.Z);
            GatherDangerNow();
            if (IsClearOfDanger(place + MainBodyOffset(stickman)))
            {
                stickman.ResetPose();
                stickman.Owner.Position = place;
                return;
            }
        }
        HelpBackIntoPlay(stickman);
    }

    // what of the arena's hazards hurts now or within a second
    private void GatherDangerNow()
    {
        dangerNow.Clear();
        var sources = Engine.Registry<IDangerSource>();
        for (int i = 0; i < sources.Count; i++)
            if (sources[i].DangerNow(1f, out var zone)) dangerNow.Add(zone);
    }

    private bool IsClearOfDanger(Vector3 point)
    {
        var inPlane = DangerZone.InPlane(point);
        foreach (var zone in dangerNow)
            if (zone.Contains(inPlane, 1f)) return false;
        return true;
    }

    private bool IsFree(Vector3 point, CharacterInformation stickman)
    {
        foreach (var p in players)
        {
            if (!p.Exists() || p == stickman || !p.isAlive) continue;
            var other = p.mainRig.Position;
            if (Vector3.Distance(other, point) < SpawnTaken) return false;
        }
        return IsClearOfDanger(point);
    }

    private static Vector3 MainBody(CharacterInformation c) => c.mainRig.Position;

    private static Vector3 MainBodyOffset(CharacterInformation p) => p.mainRig.Owner.LocalPosition;

    /// <summary>Slides the new map in from <see cref="Game.MapSlideStart"/> to <see cref="Game.MapRest"/>.</summary>
    public void SlideMapIn()
    {
        if (!playingMap.Exists()) return;
        playingMap.PrepareToTween();
        playingMap.Owner.Position = Game.MapSlideStart;
        var tween = playingMap.tweener;
        tween.From = Game.MapSlideStart;
        tween.To = Game.MapRest;
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    // the map is still at its slide start when the stickmen set off: each is aimed at where its start will be
    // once the map rests, or they would all land beside the arena
    public void SlidePlayersToSpawns()
    {
        if (!playingMap.Exists()) return;
        var mapShift = Game.MapRest - playingMap.Owner.Position;
        for (int i = 0; i < players.Length && i < playingMap.spawnPosition.Length; i++)
        {
            var p = players[i];
            var point = playingMap.spawnPosition[i];
            if (!p.Exists()) continue;
            var target = StartPosition(playingMap, point, p, mapShift);
            var tween = p.tweener;
            if (tween.Exists())
            {
                tween.From = p.Owner.Position;
                tween.To = target;
                tween.ResetToBeginning();
                tween.PlayForward();
            }
            else
            {
                p.Owner.Position = target;
            }
        }
    }

    public void DestroyStickmen()
    {
        for (int i = 0; i < players.Length; i++)
            if (players[i].Exists()) Engine.Destroy(players[i].Owner);
    }

    public void DestroyMap()
    {
        if (playingMap.Exists()) Engine.Destroy(playingMap.Owner);
        playingMap = null;
    }

    public void Unsubscribe(Action<CharacterInformation, CharacterInformation?> onDeath)
    {
        foreach (var p in players)
            if (p.Exists()) p.characterHealth.OnStickmanDie -= onDeath;
    }
}
