using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Collects textured quads in screen pixels and draws them in as few calls as possible: a call
/// ends only when the texture or the clip changes, or the buffer is full. Text from the font
/// library comes through the same path, so sprites and labels share one ordered stream.
/// </summary>
public sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice device;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly IndexBuffer indexBuffer;
    private readonly DynamicVertexBuffer vertexBuffer;
    private readonly BasicEffect effect;
    private readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState unclipped = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private Texture2D? texture;
    private int quads;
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
        quads = 0;
        texture = null;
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
        if (!ReferenceEquals(tex, texture) || quads == MaxQuads)
        {
            Flush();
            texture = tex;
        }

        int v = quads * 4;
        vertices[v] = topLeft;
        vertices[v + 1] = topRight;
        vertices[v + 2] = bottomLeft;
        vertices[v + 3] = bottomRight;
        quads++;
    }

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        => Add(tex, topLeft, topRight, bottomLeft, bottomRight);

    public void Flush()
    {
        if (quads == 0 || texture is null)
        {
            quads = 0;
            return;
        }

        vertexBuffer.SetData(vertices, 0, quads * 4, SetDataOptions.Discard);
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

        effect.Texture = texture;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, quads * 2);

        DrawCalls++;
        quads = 0;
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
