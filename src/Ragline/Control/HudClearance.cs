using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Platform;
using Ragline.Platform.Widgets;

namespace Ragline.Control;

/// <summary>
/// Keeps the fight visible through the HUD: each guarded widget (a power-up button, the ammunition count, the
/// line of keys) fades to a faint outline while a stickman, a hazard or a loose weapon lies under it, and comes
/// back once the spot is clear. What lies under is judged by rough boxes in the arena plane: a stickman's
/// body about its main part, a weapon or a crate or a turret about its object, a hurting surface or a saw's
/// track by its own danger zone.
/// </summary>
public sealed class HudClearance : Component
{
    /// <summary>The alpha of a widget with something under it: still there to find, but see-through.</summary>
    public const float FadedAlpha = 0.28f;

    /// <summary>How fast the alpha follows, per real second: a fade of about a fifth of a second.</summary>
    public const float FadeRate = 5f;

    // a stickman's body about its main part, and a loose thing about its object, in world units (half width, below, above)
    private static readonly Vector3 BodyBox = new(0.55f, 1.5f, 1.2f);
    private static readonly Vector3 ThingBox = new(0.6f, 0.5f, 0.5f);

    private readonly List<SceneObject> guarded = new();
    private readonly List<float> alphas = new();
    private readonly List<Widget> widgets = new();
    private ComponentRegistry<CharacterInformation>? stickmen;
    private ComponentRegistry<Weapon>? weapons;
    private ComponentRegistry<IDangerSource>? hazards;

    /// <summary>Guards <paramref name="obj"/>: the widgets on the object itself fade, and its children with them.</summary>
    public void Guard(SceneObject? obj)
    {
        if (obj == null || guarded.Contains(obj)) return;
        guarded.Add(obj);
        alphas.Add(1f);
    }

    /// <summary>Whether something of the fight lies under <paramref name="obj"/>'s own widget now.</summary>
    public bool Covered(SceneObject obj)
    {
        var w = obj.GetComponent<Widget>();
        return w != null && Covered(w.LayoutRect);
    }

    protected internal override void Awake()
    {
        stickmen = Engine.Registry<CharacterInformation>();
        weapons = Engine.Registry<Weapon>();
        hazards = Engine.Registry<IDangerSource>();
    }

    protected internal override void Update()
    {
        // the fade only changes how the HUD looks; with nothing drawn there is nothing to keep clear
        if (!Engine.PreparesDrawing) return;
        float step = Math.Clamp(Engine.Time.UnscaledDeltaTime * FadeRate, 0f, 1f);
        for (int i = 0; i < guarded.Count; i++)
        {
            var obj = guarded[i];
            if (!obj.Exists() || !obj.ActiveInHierarchy) continue;
            widgets.Clear();
            obj.GetComponents(widgets);
            if (widgets.Count == 0) continue;
            float target = Covered(widgets[0].LayoutRect) ? FadedAlpha : 1f;
            float a = alphas[i] + (target - alphas[i]) * step;
            if (MathF.Abs(a - target) < 0.01f) a = target;
            alphas[i] = a;
            foreach (var w in widgets) w.Alpha = a;
        }
    }

    private bool Covered((float X, float Y, float W, float H) r)
    {
        if (stickmen != null)
            for (int i = 0; i < stickmen.Count; i++)
            {
                var s = stickmen[i];
                if (s.Exists() && Overlaps(r, s.mainRig.Position, BodyBox)) return true;
            }
        if (weapons != null)
            for (int i = 0; i < weapons.Count; i++)
            {
                var w = weapons[i];
                if (w.Exists() && w.owner == null && Overlaps(r, w.Owner.Position, ThingBox)) return true;
            }
        if (hazards != null)
            for (int i = 0; i < hazards.Count; i++)
                if (HazardOverlaps(r, hazards[i])) return true;
        return false;
    }

    private bool HazardOverlaps((float X, float Y, float W, float H) r, IDangerSource hazard)
    {
        var zone = hazard.Danger;
        switch (zone.Kind)
        {
            // a blast's or a beam's reach covers half the arena: the crate or the turret itself is what hides
            case HazardKind.Crate or HazardKind.FusedCrate or HazardKind.Laser:
                return hazard is Component c && c.Exists() && Overlaps(r, c.Owner.Position, ThingBox);
            default:
            {
                var min = zone.Shape == DangerShape.Box ? zone.From : Vector2.Min(zone.From, zone.To) - new Vector2(zone.Radius);
                var max = zone.Shape == DangerShape.Box ? zone.To : Vector2.Max(zone.From, zone.To) + new Vector2(zone.Radius);
                return OverlapsPlane(r, min, max);
            }
        }
    }

    private bool Overlaps((float X, float Y, float W, float H) r, Vector3 at, Vector3 box) =>
        OverlapsPlane(r, new Vector2(at.Z - box.X, at.Y - box.Y), new Vector2(at.Z + box.X, at.Y + box.Z));

    // plane points are (z, y); screen right is world -z, so the layout's left edge comes from the largest z
    private bool OverlapsPlane((float X, float Y, float W, float H) r, Vector2 min, Vector2 max)
    {
        var camera = Engine.Camera;
        var a = camera.WorldToLayout(new Vector3(0f, min.Y, max.X));
        var b = camera.WorldToLayout(new Vector3(0f, max.Y, min.X));
        return a.X < r.X + r.W && b.X > r.X && a.Y < r.Y + r.H && b.Y > r.Y;
    }
}
