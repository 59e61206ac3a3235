/*
 * Generates one white sprite whose alpha fades from the centre, then tints and scales it for every
 * particle. Draw sets the shared depth and culling state once, switches blending per batch, and
 * has DrawQuads stream four vertices per particle through rlgl, turning engine positions into the
 * drawing frame. The sprite lives on the GPU from construction to Dispose, so both need the
 * window's graphics context.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Draws particle batches as camera-facing quads with a soft round sprite, one rlgl batch each.</summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private const int SpriteSize = 64;
    // rlgl flushes its vertex buffer every this many quads.
    private const int QuadsPerFlush = 8192;

    private readonly Texture2D _sprite;

    public ParticleRenderer()
    {
        var pixels = new byte[SpriteSize * SpriteSize * 4];
        for (int y = 0; y < SpriteSize; y++)
            for (int x = 0; x < SpriteSize; x++)
            {
                // Texel centres map into -1..1: x = 0 gives about -0.98 and x = 63 about 0.98.
                // Corners lie further than 1 from the centre, so the clamp below makes them fully
                // transparent.
                float dx = (x + 0.5f) / SpriteSize * 2f - 1f, dy = (y + 0.5f) / SpriteSize * 2f - 1f;
                float falloff = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * SpriteSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // Squaring softens the rim: a falloff of 0.5 gives alpha 63 instead of 127.
                pixels[i + 3] = (byte)(falloff * falloff * 255f);
            }
        fixed (byte* data = pixels)
            _sprite = RL.LoadTextureFromImage(new Image { Data = data, Width = SpriteSize, Height = SpriteSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        RL.SetTextureFilter(_sprite, TextureFilter.Bilinear);
    }

    /// <summary>Draws the batches; camera axes are in the drawing frame. Returns the draw calls used.</summary>
    public int Draw(List<ParticleBatch> batches, Vector3 cameraRight, Vector3 cameraUp)
    {
        int calls = 0;
        // Geometry already queued in rlgl is drawn with the state in force at its flush, so it
        // goes out before that state changes.
        Rlgl.DrawRenderBatchActive();
        // With no depth writes, overlapping sprites do not cut each other out.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (ParticleBatch batch in batches)
        {
            if (batch.Count == 0) continue;
            RL.BeginBlendMode(batch.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawQuads(batch, cameraRight * 0.5f, cameraUp * 0.5f);
            RL.EndBlendMode();
            // Rounds up: 8192 particles count as one call, 8193 as two.
            calls += 1 + (batch.Count - 1) / QuadsPerFlush;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return calls;
    }

    private void DrawQuads(ParticleBatch batch, Vector3 halfRight, Vector3 halfUp)
    {
        ReadOnlySpan<Vector3> positions = batch.Positions;
        ReadOnlySpan<float> sizes = batch.Sizes;
        ReadOnlySpan<Vector4> colours = batch.Colours;
        Rlgl.SetTexture(_sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 centre = WorldFrame.ToDrawing(positions[i]);
            Vector3 r = halfRight * sizes[i], u = halfUp * sizes[i];
            // Clamped first, since a channel above 1 would not fit the byte casts below.
            Vector4 c = Vector4.Clamp(colours[i], Vector4.Zero, Vector4.One) * 255f;
            Rlgl.Color4ub((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
            // Corners run top left, bottom left, bottom right, top right, with v growing
            // downwards.
            Vertex(centre - r + u, 0f, 0f);
            Vertex(centre - r - u, 0f, 1f);
            Vertex(centre + r - u, 1f, 1f);
            Vertex(centre + r + u, 1f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => RL.UnloadTexture(_sprite);
}
