using System.Numerics;
using Flipside.Engine;
using Raylib_cs;
using Camera = Flipside.Engine.Camera;
using Material = Flipside.Engine.Material;

namespace Flipside.Desktop;

/// <summary>
/// Draws the scene's sprite renderers and particle emitters through the world camera, lowest sorting order first (ties
/// keep sprites before emitters, each in the order the scene holds them). Each material draws with the program of its
/// shader name, its parameters uploaded to the uniforms of the same names, additively when it asks to.
/// </summary>
internal sealed class WorldRenderer
{
    private static readonly DrawItemComparer Comparer = new();
    private readonly ShaderLibrary shaders;
    private DrawItem[] items = new DrawItem[256];
    private int itemCount;
    private Material? currentMaterial;
    private bool currentAdditive;
    private bool currentOpaque;
    private bool stateOpen;
    private FrameUniforms frame;

    /// <summary>Draws with the given shaders.</summary>
    public WorldRenderer(ShaderLibrary shaders) => this.shaders = shaders;

    /// <summary>Draws the world into the current frame, which is in design pixels; time (seconds) drives the shaders' animation.</summary>
    public void Draw(RenderWorld world, Camera? camera, int designWidth, int designHeight, float time = 0f)
    {
        if (camera is null)
        {
            return;
        }

        Collect(world);
        if (itemCount == 0)
        {
            return;
        }

        var pixelsPerUnit = designHeight / (2f * MathF.Max(1e-4f, camera.OrthographicSize));
        var eye = camera.Transform.Position;
        frame = FrameUniforms.For(camera, eye, designWidth, designHeight, time, frame.Number + 1);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(designWidth / 2f, designHeight / 2f, 0f);
        Rlgl.Scalef(pixelsPerUnit, -pixelsPerUnit, 1f);
        Rlgl.Translatef(-eye.X, -eye.Y, 0f);

        for (var i = 0; i < itemCount; i++)
        {
            var item = items[i];
            if (item.IsEmitter)
            {
                DrawEmitter(world.Emitters[item.Index], pixelsPerUnit);
            }
            else
            {
                DrawSprite(world.Sprites[item.Index], pixelsPerUnit);
            }
        }

        EndState();
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void Collect(RenderWorld world)
    {
        itemCount = 0;
        var sprites = world.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Visible && s.Color.A > 0f)
            {
                Add(new DrawItem(s.SortingOrder, itemCount, i, false));
            }
        }

        var emitters = world.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            if (emitters[i].ParticleCount > 0)
            {
                Add(new DrawItem(emitters[i].SortingOrder, itemCount, i, true));
            }
        }

        Array.Sort(items, 0, itemCount, Comparer);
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
        UseMaterial(sprite.Material);
        var t = sprite.Transform;
        var position = t.Position;
        var scale = t.LossyScale;
        var half = sprite.Size * 0.5f;
        var radiusPixels = MathF.Max(MathF.Abs(half.X * scale.X), MathF.Abs(half.Y * scale.Y)) * pixelsPerUnit;

        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, 0f);
        var rotation = t.Rotation;
        if (rotation != 0f)
        {
            Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        }

        Rlgl.Scalef(scale.X, scale.Y, 1f);
        ShapeDrawer.Draw(sprite.Shape, sprite.Offset, half, sprite.Roundness, ShapeDrawer.SegmentsFor(radiusPixels), RaylibColors.From(sprite.Color));
        Rlgl.PopMatrix();
    }

    private void DrawEmitter(ParticleEmitter emitter, float pixelsPerUnit)
    {
        UseMaterial(emitter.Material);
        var local = emitter.SimulationSpace == SimulationSpace.Local;
        if (local)
        {
            var t = emitter.Transform;
            var p = t.Position;
            var s = t.LossyScale;
            Rlgl.PushMatrix();
            Rlgl.Translatef(p.X, p.Y, 0f);
            Rlgl.Rotatef(t.Rotation, 0f, 0f, 1f);
            Rlgl.Scalef(s.X, s.Y, 1f);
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
            ShapeDrawer.Draw(shape, particle.Position, half, 0.3f, ShapeDrawer.SegmentsFor(half.X * pixelsPerUnit), RaylibColors.From(particle.Color, alpha));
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
            var program = shaders.Get(material.ShaderName);
            Raylib.BeginShaderMode(program.Shader);
            program.ApplyFrame(frame);
            program.ApplyIfChanged(material);
        }
    }

    private void EndState()
    {
        if (!stateOpen)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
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

    private readonly record struct DrawItem(int Order, int Sequence, int Index, bool IsEmitter);

    private sealed class DrawItemComparer : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            var byOrder = a.Order.CompareTo(b.Order);
            return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
