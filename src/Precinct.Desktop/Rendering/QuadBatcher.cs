using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Collects textured quads in screen pixels and draws them in as few calls as possible. The quads
/// of one clip are held until the clip changes (or the frame ends, or the buffer is full) and
/// then drawn one call per texture batch that <see cref="DrawOrderPlanner"/> finds, so labels
/// between pictures cost no texture switches where nothing they overlap is in the way. Text
/// from the font library comes through the same path, so sprites and labels share one stream.
/// </summary>
public sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    // The atlas pages and the font library's glyph pages; a screen uses a handful.
    private const int MaxTextures = 64;

    private readonly GraphicsDevice device;
    private readonly VertexPositionColorTexture[] pending = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly DrawOrderPlanner planner = new(MaxQuads, MaxTextures);
    private readonly Texture2D?[] textures = new Texture2D?[MaxTextures];
    private readonly int[] batchStart = new int[MaxQuads + 1];
    private readonly IndexBuffer indexBuffer;
    private readonly DynamicVertexBuffer vertexBuffer;
    private readonly BasicEffect effect;
    private readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState unclipped = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private int textureCount;
    private Rectangle? scissor;

    public QuadBatcher(GraphicsDevice device)
    {
        this.device = device;
        var indices = new short[MaxQuads * 6];
        for (int i = 0; i < MaxQuads; i++)
        {
            indices[i * 6 + 0] = (short)(i * 4 + 0);
            indices[i * 6 + 1] = (short)(i * 4 + 1);
            indices[i * 6 + 2] = (short)(i * 4 + 2);
            indices[i * 6 + 3] = (short)(i * 4 + 1);
            indices[i * 6 + 4] = (short)(i * 4 + 3);
            indices[i * 6 + 5] = (short)(i * 4 + 2);
        }

        indexBuffer = new IndexBuffer(device, IndexElementSize.SixteenBits, indices.Length, BufferUsage.WriteOnly);
        indexBuffer.SetData(indices);
        vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, vertices.Length, BufferUsage.WriteOnly);
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>Draw calls made since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public void Begin(int width, int height)
    {
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        DrawCalls = 0;
        planner.Clear();
        scissor = null;
    }

    public void SetClip(Rectangle? clip)
    {
        if (clip == scissor)
        {
            return;
        }

        Flush();
        scissor = clip;
    }

    /// <summary>Adds a quad; colour is premultiplied.</summary>
    public void Add(Texture2D tex, in VertexPositionColorTexture topLeft, in VertexPositionColorTexture topRight, in VertexPositionColorTexture bottomLeft, in VertexPositionColorTexture bottomRight)
    {
        if (planner.QuadCount == MaxQuads)
        {
            Flush();
        }

        var a = topLeft.Position;
        var b = topRight.Position;
        var c = bottomLeft.Position;
        var d = bottomRight.Position;
        planner.Add(
            TextureId(tex),
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));

        int v = (planner.QuadCount - 1) * 4;
        pending[v] = topLeft;
        pending[v + 1] = topRight;
        pending[v + 2] = bottomLeft;
        pending[v + 3] = bottomRight;
    }

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        => Add(tex, topLeft, topRight, bottomLeft, bottomRight);

    /// <summary>A small number for the texture, the same for the whole run; a texture the font library let go of gives its number up.</summary>
    private int TextureId(Texture2D tex)
    {
        for (int i = 0; i < textureCount; i++)
        {
            if (ReferenceEquals(textures[i], tex))
            {
                return i;
            }
        }

        for (int i = 0; i < textureCount; i++)
        {
            if (textures[i] is { IsDisposed: true })
            {
                Flush();
                textures[i] = tex;
                return i;
            }
        }

        if (textureCount == MaxTextures)
        {
            // More pages than any screen uses: start over rather than fail.
            Flush();
            Array.Clear(textures);
            textureCount = 0;
        }

        textures[textureCount] = tex;
        return textureCount++;
    }

    /// <summary>Draws what has been added since the last flush: the quads sorted by batch, one call per batch.</summary>
    public void Flush()
    {
        int count = planner.QuadCount;
        if (count == 0)
        {
            return;
        }

        int batches = planner.BatchCount;
        Array.Clear(batchStart, 0, batches + 1);
        for (int q = 0; q < count; q++)
        {
            batchStart[planner.BatchOf(q) + 1]++;
        }

        for (int b = 0; b < batches; b++)
        {
            batchStart[b + 1] += batchStart[b];
        }

        // Within a batch the quads keep the order they came in.
        for (int q = 0; q < count; q++)
        {
            int slot = batchStart[planner.BatchOf(q)]++;
            Array.Copy(pending, q * 4, vertices, slot * 4, 4);
        }

        vertexBuffer.SetData(vertices, 0, count * 4, SetDataOptions.Discard);
        device.SetVertexBuffer(vertexBuffer);
        device.Indices = indexBuffer;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        if (scissor is Rectangle r)
        {
            device.RasterizerState = clipped;
            device.ScissorRectangle = r;
        }
        else
        {
            device.RasterizerState = unclipped;
        }

        int start = 0;
        for (int b = 0; b < batches; b++)
        {
            int size = planner.SizeOf(b);
            effect.Texture = textures[planner.TextureOf(b)];
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, start * 6, size * 2);
            DrawCalls++;
            start += size;
        }

        planner.Clear();
    }

    public void Dispose()
    {
        indexBuffer.Dispose();
        vertexBuffer.Dispose();
        effect.Dispose();
        clipped.Dispose();
        unclipped.Dispose();
    }
}
