using System.Numerics;
using Flipside.Engine;
using Raylib_cs;
using Camera = Flipside.Engine.Camera;
using Material = Flipside.Engine.Material;

namespace Flipside.Desktop;

/// <summary>
/// Draws the scene's sprite renderers and particle emitters through the world camera, lowest sorting order first (ties
/// keep sprites before emitters, each in the order the scene holds them). Each material draws with the program of its
/// shader name, its parameters uploaded to the uniforms of the same names, additively when it asks to, and without
/// blending when it is opaque. What lies outside the camera's view is left out before it is batched.
/// </summary>
internal sealed class WorldRenderer
{
    private const int BackdropColumns = 4;
    private const int BackdropRowsPerSide = 5;
    private static readonly DrawItemComparer Comparer = new();
    private readonly Material plain = new(ShaderLibrary.DefaultName);
    private readonly Material trackGlass = new(TrackBand.BodyShaderName);
    private TrackGlass[] glass = new TrackGlass[16];
    private int glassCount;
    private readonly ShaderLibrary shaders;
    private DrawItem[] items = new DrawItem[256];
    private int itemCount;
    private Material? currentMaterial;
    private bool currentAdditive;
    private bool currentOpaque;
    private bool stateOpen;
    private FrameUniforms frame;
    private ViewBox view;
    private ViewBox cull;
    private bool coversView;
    private int backdrop = -1;
    private readonly CardCovers splitter = new();
    private readonly List<PixelRect> blocks = new();
    private PixelRect[] holes = new PixelRect[8];

    /// <summary>Whether what <see cref="Prepare"/> gathered has an opaque backdrop over the whole view, which can fill a card's cover.</summary>
    public bool HasBackdrop => backdrop >= 0;

    /// <summary>Draws with the given shaders.</summary>
    public WorldRenderer(ShaderLibrary shaders) => this.shaders = shaders;

    /// <summary>What the interface's dims over the whole picture do to the world's colours; every program's output goes through it.</summary>
    public ScreenDim Dim { get; set; } = ScreenDim.None;

    /// <summary>
    /// Gathers what the camera sees for the next <see cref="Draw"/>: everything outside the view is culled here, before
    /// it is batched. Returns whether an opaque backdrop covers the whole view, so the frame need not be cleared.
    /// </summary>
    public bool Prepare(RenderWorld world, Camera? camera, int designWidth, int designHeight)
    {
        itemCount = 0;
        coversView = false;
        backdrop = -1;
        if (camera is null)
        {
            return false;
        }

        var eye = camera.Transform.Position + new Vector3(camera.ViewOffset, 0f);
        var halfHeight = MathF.Max(1e-4f, camera.OrthographicSize);
        var halfWidth = halfHeight * designWidth / designHeight;
        view = new ViewBox(eye.X - halfWidth, eye.Y - halfHeight, eye.X + halfWidth, eye.Y + halfHeight);
        Collect(world);
        return coversView;
    }

    /// <summary>
    /// Draws what <see cref="Prepare"/> gathered into the current frame, which is in design pixels; time (seconds)
    /// drives the shaders' animation. Under each of the interface's card covers (window pixels, in the letterboxed
    /// picture of a window of the given height) only the backdrop is drawn, through the cover's dim; everything else is
    /// drawn in the blocks around them.
    /// </summary>
    public void Draw(RenderWorld world, Camera? camera, int designWidth, int designHeight, float time = 0f, IReadOnlyList<CardCover>? covers = null, Letterbox box = default, int windowHeight = 0)
    {
        if (camera is null || itemCount == 0)
        {
            return;
        }

        var pixelsPerUnit = designHeight / (2f * MathF.Max(1e-4f, camera.OrthographicSize));
        var eye = camera.Transform.Position + new Vector3(camera.ViewOffset, 0f);
        frame = FrameUniforms.For(camera, eye, designWidth, designHeight, time, frame.Number + 1);

        DrawCalls.Flush();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(designWidth / 2f, designHeight / 2f, 0f);
        Rlgl.Scalef(pixelsPerUnit, -pixelsPerUnit, 1f);
        Rlgl.Translatef(-eye.X, -eye.Y, 0f);

        if (covers is not { Count: > 0 })
        {
            cull = view;
            DrawItems(world, pixelsPerUnit);
        }
        else
        {
            DrawAroundCovers(world, pixelsPerUnit, eye, designWidth, designHeight, covers, box, windowHeight);
        }

        EndState();
        Rlgl.PopMatrix();
        DrawCalls.Flush();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawItems(RenderWorld world, float pixelsPerUnit)
    {
        for (var i = 0; i < itemCount; i++)
        {
            var item = items[i];
            if (!item.Bounds.Overlaps(cull))
            {
                continue;
            }

            if (glassCount > 0 && (item.IsEmitter || world.Sprites[item.Index].Material?.ShaderName != TrackBand.ShaderName))
            {
                DrawTrackGlass();
            }

            if (item.IsEmitter)
            {
                DrawEmitter(world.Emitters[item.Index], pixelsPerUnit);
            }
            else
            {
                DrawSprite(world.Sprites[item.Index], pixelsPerUnit);
            }
        }

        if (glassCount > 0)
        {
            DrawTrackGlass();
        }
    }

    // Each block around the covers through the scissor, with only what reaches into it; then the backdrop alone in
    // each cover, the card folded into its dim. Blocks and covers share no pixel, so their order does not matter.
    private void DrawAroundCovers(RenderWorld world, float pixelsPerUnit, Vector3 eye, int designWidth, int designHeight, IReadOnlyList<CardCover> covers, Letterbox box, int windowHeight)
    {
        if (holes.Length < covers.Count)
        {
            holes = new PixelRect[Math.Max(covers.Count, holes.Length * 2)];
        }

        for (var i = 0; i < covers.Count; i++)
        {
            holes[i] = covers[i].Pixels;
        }

        splitter.Around(new PixelRect(box.X, box.Y, box.X + box.Width, box.Y + box.Height), holes.AsSpan(0, covers.Count), blocks);

        // Window pixels to world units; the items' smoothed edges reach a little past their boxes.
        var toDesign = designWidth / (float)box.Width;
        var slack = 3f * toDesign / pixelsPerUnit;
        float WorldX(int x) => eye.X + ((((x - box.X) * toDesign) - (designWidth / 2f)) / pixelsPerUnit);
        float WorldY(int y) => eye.Y - ((((y - box.Y) * toDesign) - (designHeight / 2f)) / pixelsPerUnit);
        ViewBox ToWorld(PixelRect r) => new(WorldX(r.X0) - slack, WorldY(r.Y1) - slack, WorldX(r.X1) + slack, WorldY(r.Y0) + slack);

        Rlgl.EnableScissorTest();
        foreach (var block in blocks)
        {
            Scissor(block, windowHeight);
            cull = ToWorld(block);
            DrawItems(world, pixelsPerUnit);
            EndState();
        }

        var dim = Dim;
        var backdropSprite = world.Sprites[backdrop];
        for (var i = 0; i < covers.Count; i++)
        {
            Scissor(covers[i].Pixels, windowHeight);
            Dim = covers[i].Dim;
            DrawSprite(backdropSprite, pixelsPerUnit);
            EndState();
        }

        Dim = dim;
        Rlgl.DisableScissorTest();
        cull = view;
    }

    // GL counts the scissor's rows from the bottom.
    private static void Scissor(PixelRect r, int windowHeight) => Rlgl.Scissor(r.X0, windowHeight - r.Y1, r.X1 - r.X0, r.Y1 - r.Y0);

    private void Collect(RenderWorld world)
    {
        var sprites = world.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!s.Visible || s.Color.A <= 0f)
            {
                continue;
            }

            var bounds = Bounds(s);
            if (!bounds.Overlaps(view))
            {
                continue;
            }

            if (s.Material is { Opaque: true, Additive: false } && bounds.Contains(view) && s.Color.A >= 1f)
            {
                coversView = true;

                // The lowest such backdrop is what a card's cover shows of the world.
                if (backdrop < 0 || s.SortingOrder < sprites[backdrop].SortingOrder)
                {
                    backdrop = i;
                }
            }

            Add(new DrawItem(s.SortingOrder, itemCount, i, false, bounds));
        }

        var emitters = world.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            if (emitters[i].ParticleCount > 0)
            {
                Add(new DrawItem(emitters[i].SortingOrder, itemCount, i, true, ViewBox.Everywhere));
            }
        }

        Array.Sort(items, 0, itemCount, Comparer);
    }

    // The world box a sprite can touch: its box through the object's scale, grown to its circle when it is turned.
    private static ViewBox Bounds(SpriteRenderer sprite)
    {
        var t = sprite.Transform;
        var p = t.Position;
        var scale = t.LossyScale;
        var half = new Vector2(MathF.Abs(sprite.Size.X * scale.X), MathF.Abs(sprite.Size.Y * scale.Y)) * 0.5f;
        var center = new Vector2(p.X + sprite.Offset.X * scale.X, p.Y + sprite.Offset.Y * scale.Y);
        if (t.Rotation != 0f)
        {
            var r = half.Length() + (sprite.Offset * new Vector2(scale.X, scale.Y)).Length();
            return new ViewBox(p.X - r, p.Y - r, p.X + r, p.Y + r);
        }

        return new ViewBox(center.X - half.X, center.Y - half.Y, center.X + half.X, center.Y + half.Y);
    }

    private void Add(DrawItem item)
    {
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[itemCount++] = item;
    }

    private void DrawSprite(SpriteRenderer sprite, float pixelsPerUnit)
    {
        UseMaterial(sprite.Material ?? plain);
        var t = sprite.Transform;
        var position = t.Position;
        var scale = t.LossyScale;
        var half = sprite.Size * 0.5f;
        if (currentOpaque)
        {
            // Opaque materials are coloured per vertex (see background.vs), so they cost what a plain fill costs: a
            // rectangle as the backdrop's grid, a triangle as one triangle (its edges unsmoothed: keep them soft in colour).
            var color = RaylibColors.From(sprite.Color);
            if (sprite.Shape == SpriteShape.Triangle)
            {
                var cx = position.X + sprite.Offset.X * scale.X;
                var cy = position.Y + sprite.Offset.Y * scale.Y;
                var hx = half.X * scale.X;
                var hy = half.Y * scale.Y;
                ShapeDrawer.SolidTriangle(new Vector2(cx - hx, cy - hy), new Vector2(cx + hx, cy - hy), new Vector2(cx, cy + hy), color);
                return;
            }

            var min = new Vector2(position.X + (sprite.Offset.X - half.X) * MathF.Abs(scale.X), position.Y + (sprite.Offset.Y - half.Y) * MathF.Abs(scale.Y));
            var max = new Vector2(position.X + (sprite.Offset.X + half.X) * MathF.Abs(scale.X), position.Y + (sprite.Offset.Y + half.Y) * MathF.Abs(scale.Y));
            ShapeDrawer.Backdrop(min, max, BackdropColumns, BackdropRowsPerSide, color);
            return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, 0f);
        var rotation = t.Rotation;
        if (rotation != 0f)
        {
            Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        }

        Rlgl.Scalef(scale.X, scale.Y, 1f);
        var pixels = new Vector2(scale.X, scale.Y) * pixelsPerUnit;
        if (TrackBand.Splits(sprite, pixels))
        {
            // The turning rows now; the flat ones with the run of track pieces' (they share no pixel).
            TrackBand.DrawLines(sprite.Offset, half, pixels, RaylibColors.From(sprite.Color));
            if (glassCount == glass.Length)
            {
                Array.Resize(ref glass, glass.Length * 2);
            }

            glass[glassCount++] = new TrackGlass(position, scale, sprite.Offset, half, pixels, RaylibColors.From(sprite.Color));
        }
        else
        {
            ShapeDrawer.Draw(sprite.Shape, sprite.Offset, half, sprite.Roundness, pixels, RaylibColors.From(sprite.Color));
        }

        Rlgl.PopMatrix();
    }

    // Each piece's glass in the matrix its lines were drawn in, so that they meet exactly.
    private void DrawTrackGlass()
    {
        UseMaterial(trackGlass);
        for (var i = 0; i < glassCount; i++)
        {
            var g = glass[i];
            Rlgl.PushMatrix();
            Rlgl.Translatef(g.Position.X, g.Position.Y, 0f);
            Rlgl.Scalef(g.Scale.X, g.Scale.Y, 1f);
            TrackBand.DrawBody(g.Center, g.Half, g.Pixels, g.Color);
            Rlgl.PopMatrix();
        }

        glassCount = 0;
    }

    private void DrawEmitter(ParticleEmitter emitter, float pixelsPerUnit)
    {
        UseMaterial(emitter.Material ?? plain);
        var local = emitter.SimulationSpace == SimulationSpace.Local;
        var pixels = new Vector2(pixelsPerUnit);
        if (local)
        {
            var t = emitter.Transform;
            var p = t.Position;
            var s = t.LossyScale;
            Rlgl.PushMatrix();
            Rlgl.Translatef(p.X, p.Y, 0f);
            Rlgl.Rotatef(t.Rotation, 0f, 0f, 1f);
            Rlgl.Scalef(s.X, s.Y, 1f);
            pixels *= new Vector2(s.X, s.Y);
        }

        var endSize = emitter.EndSizeFactor;
        var endAlpha = emitter.EndAlphaFactor;
        var shape = emitter.ParticleShape;
        foreach (ref readonly var particle in emitter.Particles)
        {
            var age = Math.Clamp(particle.NormalizedAge, 0f, 1f);
            var size = particle.StartSize * (1f + (endSize - 1f) * age);
            var alpha = 1f + (endAlpha - 1f) * age;
            if (size <= 0f || alpha <= 0f)
            {
                continue;
            }

            var half = new Vector2(size * 0.5f);
            if (!local && !new ViewBox(particle.Position.X - half.X, particle.Position.Y - half.Y, particle.Position.X + half.X, particle.Position.Y + half.Y).Overlaps(cull))
            {
                continue;
            }

            ShapeDrawer.Draw(shape, particle.Position, half, 0.3f, pixels, RaylibColors.From(particle.Color, alpha));
        }

        if (local)
        {
            Rlgl.PopMatrix();
        }
    }

    private void UseMaterial(Material? material)
    {
        var additive = material?.Additive ?? false;
        var opaque = !additive && (material?.Opaque ?? false);
        if (stateOpen && ReferenceEquals(material, currentMaterial) && additive == currentAdditive && opaque == currentOpaque)
        {
            return;
        }

        // Everything batched so far must be drawn with the old program and uniforms.
        EndState();
        stateOpen = true;
        currentMaterial = material;
        currentAdditive = additive;
        currentOpaque = opaque;
        if (additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }
        else if (opaque)
        {
            // Blending a full-screen backdrop would read every pixel back for nothing.
            Rlgl.DisableColorBlend();
        }

        if (material is not null)
        {
            var dim = additive ? Dim.ForAdditive : Dim;
            var program = dim.IsNone ? shaders.Get(material.ShaderName) : shaders.GetDimmed(material.ShaderName);
            Raylib.BeginShaderMode(program.Shader);
            program.ApplyFrame(frame);
            program.ApplyIfChanged(material);
            program.ApplyDim(dim);
        }
    }

    private void EndState()
    {
        if (!stateOpen)
        {
            return;
        }

        DrawCalls.Flush();
        if (currentMaterial is not null)
        {
            Raylib.EndShaderMode();
        }

        if (currentAdditive)
        {
            Raylib.EndBlendMode();
        }
        else if (currentOpaque)
        {
            Rlgl.EnableColorBlend();
        }

        stateOpen = false;
        currentMaterial = null;
        currentAdditive = false;
        currentOpaque = false;
    }

    private readonly record struct ViewBox(float MinX, float MinY, float MaxX, float MaxY)
    {
        public static ViewBox Everywhere => new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

        public bool Overlaps(in ViewBox o) => MinX <= o.MaxX && MaxX >= o.MinX && MinY <= o.MaxY && MaxY >= o.MinY;

        public bool Contains(in ViewBox o) => MinX <= o.MinX && MaxX >= o.MaxX && MinY <= o.MinY && MaxY >= o.MaxY;
    }

    private readonly record struct TrackGlass(Vector3 Position, Vector3 Scale, Vector2 Center, Vector2 Half, Vector2 Pixels, Raylib_cs.Color Color);

    private readonly record struct DrawItem(int Order, int Sequence, int Index, bool IsEmitter, ViewBox Bounds);

    private sealed class DrawItemComparer : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            var byOrder = a.Order.CompareTo(b.Order);
            return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
