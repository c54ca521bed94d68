using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Rendering;
using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// Draws the arena as the library describes it: sprites, lines and particles of the loaded scenes, seen
/// through the arena camera, back to front by sorting layer, then order, then the order they were found in.
/// Particles draw with the effects layer. The lists are kept between frames; a frame allocates nothing.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private enum Kind : byte { Sprite, Line, Particles }

    private struct Item
    {
        public int Rank;
        public int Order;
        public int Sequence;
        public Kind Kind;
        public Component Component;
    }

    private static readonly Comparison<Item> ByDrawOrder = static (a, b) =>
        a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    private readonly Engine engine;
    private readonly SpriteTextures textures;
    private readonly ComponentRegistry<SpriteRenderer> sprites;
    private readonly ComponentRegistry<LineRenderer> lines;
    private readonly ComponentRegistry<ParticleEffect> effects;
    // room for a busy wave from the start, so the list does not grow (and allocate) in play
    private readonly List<Item> items = new(512);
    private readonly int effectsRank = SortingLayers.Rank("Effects");

    /// <param name="sky">The colour the arena is drawn on.</param>
    public WorldRenderer(Engine engine, SpriteTextures textures, Color sky)
    {
        still = new StillLayer(sky, Emit);
        this.engine = engine;
        this.textures = textures;
        sprites = engine.Registry<SpriteRenderer>();
        lines = engine.Registry<LineRenderer>();
        effects = engine.Registry<ParticleEffect>();
    }

    /// <summary>Number of things drawn last frame, for diagnostics.</summary>
    public int DrawnLastFrame => items.Count;

    /// <summary>Pictures larger than this many window pixels (a tenth of a 720p window) are drawn unblended when opaque; smaller ones are not worth the two batch flushes.</summary>
    private const float OpaqueArea = 92_000f;

    /// <summary>
    /// Collects the frame's things and makes the still picture ready when it can be used; true when that picture
    /// covers the whole view this frame, so the frame need not clear it first.
    /// </summary>
    public bool Prepare(int vx, int vy, int vw, int vh)
    {
        Collect();
        var view = engine.Screen.View;
        // pixels per world unit: the camera shows 2 × HalfHeight units over the view's height
        ppu = view.H / (2f * engine.Camera.HalfHeight);
        planned.Clear();
        int leading = -1;
        for (int i = 0; i < items.Count; i++)
        {
            bool sprite = items[i].Kind == Kind.Sprite;
            if (!sprite && leading < 0) leading = i;
            planned.Add(sprite ? Plan((SpriteRenderer)items[i].Component, ppu) : default);
        }
        stillUsed = still.Update(planned, leading < 0 ? items.Count : leading, vx, vy, vw, vh);
        return stillUsed > 0;
    }

    public void Draw()
    {
        int first = 0;
        if (stillUsed > 0)
        {
            still.Show();
            first = stillUsed;
        }
        for (int i = first; i < items.Count; i++)
        {
            var it = items[i];
            switch (it.Kind)
            {
                case Kind.Sprite: Emit(planned[i]); break;
                case Kind.Line: DrawLine((LineRenderer)it.Component, ppu); break;
                default: DrawParticles((ParticleEffect)it.Component, ppu); break;
            }
        }
    }

    private float ppu;
    // how each sprite is drawn this frame, by its place in the draw order (nothing for the lines and particles)
    private readonly List<SpriteDraw> planned = new(512);
    private readonly StillLayer still;
    private int stillUsed;

    public void Dispose() => still.Dispose();

    private void Collect()
    {
        items.Clear();
        int seq = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            items.Add(new Item { Rank = SortingLayers.Rank(s.SortingLayer), Order = s.SortingOrder, Sequence = seq++, Kind = Kind.Sprite, Component = s });
        }
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.PositionCount > 0)
                items.Add(new Item { Rank = SortingLayers.Rank(l.SortingLayer), Order = l.SortingOrder, Sequence = seq++, Kind = Kind.Line, Component = l });
        }
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.ParticleCount > 0)
                items.Add(new Item { Rank = effectsRank, Order = 0, Sequence = seq++, Kind = Kind.Particles, Component = e });
        }
        items.Sort(ByDrawOrder);
    }

    private Vector2 ToScreen(Vector3 world) => engine.Camera.WorldToScreen(world, engine.Screen);

    /// <summary>Where and how a sprite is drawn this frame, in window pixels; nothing when it cannot be seen.</summary>
    private SpriteDraw Plan(SpriteRenderer sr, float ppu)
    {
        if (sr.Color.W <= 0.001f) return default;
        var obj = sr.Owner;
        var scale = obj.LossyScale;
        float w = sr.Size.X * scale.X * ppu, h = sr.Size.Y * scale.Y * ppu;
        if (MathF.Abs(w) < 0.01f || MathF.Abs(h) < 0.01f) return default;
        bool flipX = w < 0f, flipY = h < 0f;
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        var at = ToScreen(obj.Position);
        // turned about the world x axis: an up vector leaning to +z leans to screen left (counter-clockwise),
        // and raylib turns clockwise for positive angles on its y-down screen
        var up = Vector3.Transform(Vector3.UnitY, obj.Rotation);
        float degrees = -MathF.Atan2(up.Z, up.Y) * (180f / MathF.PI);
        var pivot = sr.Pivot;
        var origin = new Vector2((flipX ? 1f - pivot.X : pivot.X) * w, (flipY ? pivot.Y : 1f - pivot.Y) * h);
        var sprite = textures.Get(sr.SpriteName);
        textures.DrawnAt(sprite.Texture, w, h);
        var tint = ColorConvert.ToColor(sr.Color);
        var how = sprite.Border > 0 && MathF.Abs(degrees) < 0.01f && !flipX && !flipY ? SpriteDraw.Way.Sliced
            // a picture as large as the backdrop, with nothing to see through: a software renderer spends as
            // long reading the pixels under it to blend with as drawing it, for the same result
            : sprite.Opaque && tint.A == 255 && w * h > OpaqueArea ? SpriteDraw.Way.Unblended
            : SpriteDraw.Way.Whole;
        if (how == SpriteDraw.Way.Sliced) return new SpriteDraw(sprite, new Rectangle(at.X - origin.X, at.Y - origin.Y, w, h), Vector2.Zero, 0f, false, false, tint, how);
        return new SpriteDraw(sprite, new Rectangle(at.X, at.Y, w, h), origin, degrees, flipX, flipY, tint, how);
    }

    private static void Emit(SpriteDraw d)
    {
        switch (d.How)
        {
            case SpriteDraw.Way.None: return;
            case SpriteDraw.Way.Sliced:
                SpriteDrawer.DrawSliced(d.Sprite.Texture, d.Sprite.Border, d.Sprite.Border, d.Dest, d.Tint);
                return;
            case SpriteDraw.Way.Unblended:
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                SpriteDrawer.Draw(d.Sprite.Texture, d.Dest, d.Origin, d.Degrees, d.FlipX, d.FlipY, d.Tint);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                return;
            default:
                SpriteDrawer.Draw(d.Sprite.Texture, d.Dest, d.Origin, d.Degrees, d.FlipX, d.FlipY, d.Tint);
                return;
        }
    }

    private void DrawLine(LineRenderer lr, float ppu)
    {
        var pts = lr.Points;
        float thick = MathF.Max(1f, lr.Width * ppu);
        int n = pts.Length;
        bool blend = lr.StartColor != lr.EndColor;
        var start = ColorConvert.ToColor(lr.StartColor);
        var stroke = textures.Stroke;
        var prev = ToScreen(pts[0]);
        DrawJoint(stroke, prev, thick, start);
        for (int i = 1; i < n; i++)
        {
            var p = ToScreen(pts[i]);
            var segColor = blend ? ColorConvert.ToColor(Vector4.Lerp(lr.StartColor, lr.EndColor, (i - 0.5f) / (n - 1))) : start;
            DrawSegment(stroke, prev, p, thick, segColor);
            var jointColor = blend ? ColorConvert.ToColor(Vector4.Lerp(lr.StartColor, lr.EndColor, i / (float)(n - 1))) : start;
            // round joints and caps: the stick figure's elbows and knees bend without notches
            DrawJoint(stroke, p, thick, jointColor);
            prev = p;
        }
    }

    /// <summary>A round cap or joint: the stroke disc at the line's width.</summary>
    private static void DrawJoint(Texture2D stroke, Vector2 at, float thick, Color color)
    {
        float r = thick * 0.5f;
        Raylib.DrawTexturePro(stroke, new Rectangle(0, 0, stroke.Width, stroke.Height), new Rectangle(at.X - r, at.Y - r, thick, thick),
            Vector2.Zero, 0f, color);
    }

    /// <summary>A straight piece: the disc's middle column stretched along the piece, so both long edges are soft.</summary>
    private static void DrawSegment(Texture2D stroke, Vector2 from, Vector2 to, float thick, Color color)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 0.01f) return;
        float degrees = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        var column = new Rectangle(stroke.Width * 0.5f - 0.5f, 0, 1, stroke.Height);
        Raylib.DrawTexturePro(stroke, column, new Rectangle(from.X, from.Y, length, thick), new Vector2(0f, thick * 0.5f), degrees, color);
    }

    private void DrawParticles(ParticleEffect fx, float ppu)
    {
        var tex = textures.Get(fx.SpriteName).Texture;
        var particles = fx.Particles;
        // a burst's particles share one size range: the first one tells whether the texture is shrunk
        if (particles.Length > 0) textures.DrawnAt(tex, particles[0].Size * ppu, particles[0].Size * ppu);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Color.W <= 0.004f) continue;
            float size = MathF.Max(1.5f, p.Size * ppu);
            var at = ToScreen(p.Position);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                new Rectangle(at.X - size * 0.5f, at.Y - size * 0.5f, size, size), Vector2.Zero, 0f, ColorConvert.ToColor(p.Color));
        }
    }
}
