using System.Numerics;
using Ragline.Combat;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Platform.Rendering;

namespace Ragline.Content;

/// <summary>
/// The hazards and props a map is furnished with, each built in one place: saws with their track, laser
/// turrets on their mount. Bomb crates are the combat content's (<see cref="CombatContent.CreateBombCrate"/>).
/// </summary>
public static class ArenaProps
{
    /// <summary>Throw strength of a saw: enough to fling a limb off the blade, not to launch the whole stickman.</summary>
    public const float SawTorqueHit = 100f;

    /// <summary>Laser colour: a hot red that reads against every backdrop.</summary>
    public static readonly Vector4 BeamColor = Colors.FromBytes(255, 60, 70, 235);

    public static void AddSaw(SceneObject map, MapDesign.SawSpot spot, int group, int index)
    {
        var from = new Vector3(0f, spot.From.Y, spot.From.X);
        var to = new Vector3(0f, spot.To.Y, spot.To.X);
        if (spot.Moves)
        {
            // the track the saw runs along: a dark rail behind the blade, turned in the arena plane
            var d = to - from;
            var track = new SceneObject("Saw Track " + index, map)
            {
                LocalPosition = (from + to) * 0.5f,
                LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(-d.Y, d.Z)),
            };
            var rail = track.AddComponent<SpriteRenderer>();
            rail.SpriteName = "white";
            rail.Size = new Vector2(d.Length() + 0.3f, 0.14f);
            rail.Color = Colors.FromBytes(36, 36, 44, 210);
            rail.SortingOrder = -3;
        }

        var obj = new SceneObject("Saw " + index, map) { LocalPosition = from };
        obj.AddComponent<SphereCollider>().Radius = spot.Radius;
        var tween = obj.AddComponent<PositionTween>();
        tween.From = from;
        tween.To = to;
        var blade = new SceneObject("Blade", obj);
        var look = blade.AddComponent<SpriteRenderer>();
        look.SpriteName = Art.HazardArt.SawBlade;
        // the teeth stand a little past the collider, so a touch looks like a touch
        look.Size = new Vector2(spot.Radius * 2.2f, spot.Radius * 2.2f);
        look.SortingOrder = 2;
        var hub = new SceneObject("Hub", obj);
        var hubLook = hub.AddComponent<SpriteRenderer>();
        hubLook.SpriteName = "circle";
        hubLook.Size = new Vector2(spot.Radius * 0.35f, spot.Radius * 0.35f);
        hubLook.Color = Colors.FromBytes(50, 50, 58);
        hubLook.SortingOrder = 3;
        var saw = obj.AddComponent<Saw>();
        saw.rotator = blade;
        saw.rotateSide = spot.Side;
        saw.rotateSpeed = spot.Speed;
        saw.torqueHit = SawTorqueHit;
        saw.sawHitClip = HazardSounds.SawHit;
    }

    public static void AddTurret(SceneObject map, MapDesign.TurretSpot spot, int index)
    {
        var at = new Vector3(0f, spot.Pivot.Y, spot.Pivot.X);
        // the mount does not turn; the head on top of it does
        var mount = new SceneObject("Turret Mount " + index, map) { LocalPosition = at };
        var mountLook = mount.AddComponent<SpriteRenderer>();
        mountLook.SpriteName = Art.HazardArt.TurretMount;
        mountLook.Size = new Vector2(1.1f, 1.1f);
        mountLook.SortingOrder = 1;

        var pivot = new SceneObject("Turret " + index, map)
        {
            LocalPosition = at,
            // the head's muzzle points along local +z; turning about x by the aim raises it towards +y
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -spot.Aim * (MathF.PI / 180f)),
        };
        var head = pivot.AddComponent<SpriteRenderer>();
        head.SpriteName = Art.HazardArt.TurretHead;
        head.Size = new Vector2(0.9f, 0.9f);
        head.SortingOrder = 2;
        var muzzle = new SceneObject("Muzzle", pivot) { LocalPosition = new Vector3(0f, 0f, 0.55f) };
        var end = new SceneObject("Beam End", map);
        var glow = end.AddComponent<SpriteRenderer>();
        glow.SpriteName = "soft";
        glow.Size = new Vector2(0.7f, 0.7f);
        glow.Color = BeamColor;
        glow.SortingLayer = "Effects";

        var beam = pivot.AddComponent<LineRenderer>();
        beam.PositionCount = 2;
        beam.Width = 0.12f;
        beam.StartColor = BeamColor;
        beam.EndColor = BeamColor.WithAlpha(0.75f);
        beam.SortingOrder = 1;

        var turret = pivot.AddComponent<LaserTurret>();
        turret.laserbeam = beam;
        turret.startRaycastPoint = muzzle;
        turret.endLaser = end;
        turret.maxLaserDistance = spot.Reach;

        if (spot.Speed > 0f && (spot.Sweep > 0f || spot.FullCircle))
        {
            var sweep = pivot.AddComponent<TurretSweep>();
            sweep.fromAngle = -spot.Sweep;
            sweep.toAngle = spot.Sweep;
            sweep.speed = spot.Speed;
            sweep.fullCircle = spot.FullCircle;
        }
    }
}
