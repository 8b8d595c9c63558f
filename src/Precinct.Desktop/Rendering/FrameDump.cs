using System.Globalization;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Precinct.Engine.Core;
using Precinct.Engine.Rendering;
using Precinct.Engine.Text;
using SkiaSharp;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Writes one frame's draw list as plain sprite draws, for tools/FrameReplay to play through a
/// SpriteBatch: a baseline of what the same pictures and letters cost a minimal program. It walks
/// the list the way <see cref="DesktopRenderer"/> does (the atlas pages, the font's glyph pages,
/// the clips) and writes a folder:
/// <c>frame.txt</c> and one PNG per texture the frame uses, its texels as they are on the GPU
/// (colour premultiplied by alpha). <c>frame.txt</c> is lines of words:
/// <c>size W H</c>; <c>texture I FILE W H</c>; <c>clip X Y W H</c> or <c>clip none</c>;
/// <c>draw TEXTURE SRCX SRCY SRCW SRCH X Y SCALEX SCALEY ROTATION FLIP RGBA</c>, with FLIP
/// 0 to 3 (1 horizontal, 2 vertical) and RGBA the premultiplied colour as 8 hex digits.
/// </summary>
public sealed class FrameDump : IFontStashRenderer2
{
    private readonly GraphicsDevice device;
    private readonly SvgAtlas atlas;
    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly float canvasScale;
    private readonly List<Texture2D> textures = new();
    private readonly List<string> lines = new();

    public FrameDump(GraphicsDevice device, SvgAtlas atlas, FontSystem regular, FontSystem bold, float canvasScale)
    {
        this.device = device;
        this.atlas = atlas;
        this.regular = regular;
        this.bold = bold;
        this.canvasScale = canvasScale;
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>How many sprite draws the last written frame holds.</summary>
    public int Draws { get; private set; }

    /// <summary>Writes <paramref name="queue"/> into <paramref name="folder"/> (made if missing; files of an earlier dump are replaced).</summary>
    public void Write(RenderQueue queue, string folder)
    {
        textures.Clear();
        lines.Clear();
        Draws = 0;
        var viewport = device.Viewport;
        lines.Add(Words("size", viewport.Width, viewport.Height));
        var items = queue.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            switch (item.kind)
            {
                case DrawKind.Quad:
                    AddQuad(item);
                    break;
                case DrawKind.Text:
                    AddText(item);
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    lines.Add(Clip(item.clip, viewport));
                    break;
            }
        }

        Directory.CreateDirectory(folder);
        var header = new List<string>(lines.Count + textures.Count) { lines[0] };
        for (int t = 0; t < textures.Count; t++)
        {
            string file = "texture-" + t.ToString(CultureInfo.InvariantCulture) + ".png";
            SavePng(textures[t], Path.Combine(folder, file));
            header.Add(Words("texture", t, file, textures[t].Width, textures[t].Height));
        }

        header.AddRange(lines.Skip(1));
        File.WriteAllLines(Path.Combine(folder, "frame.txt"), header);
    }

    private static string Clip(RectF clip, Viewport viewport)
    {
        if (clip.width >= 1e8f)
        {
            return "clip none";
        }

        int x0 = Math.Clamp((int)MathF.Floor(clip.x), 0, viewport.Width);
        int y0 = Math.Clamp((int)MathF.Floor(clip.y), 0, viewport.Height);
        int x1 = Math.Clamp((int)MathF.Ceiling(clip.xMax), 0, viewport.Width);
        int y1 = Math.Clamp((int)MathF.Ceiling(clip.yMax), 0, viewport.Height);
        return Words("clip", x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void AddQuad(in DrawItem item)
    {
        var region = atlas.Region(item.sprite);
        var texture = atlas.Pages[region.page];
        var color = LabelDrawing.Premultiply(item.color);
        AddSprite(texture, new(item.p0.X, item.p0.Y), new(item.p1.X, item.p1.Y), new(item.p2.X, item.p2.Y), Uv(region, item.uv0), Uv(region, item.uv1), Uv(region, item.uv2), color);
    }

    private static XnaVector2 Uv(in AtlasRegion region, System.Numerics.Vector2 uv) => new(region.u + uv.X * region.width, region.v + uv.Y * region.height);

    private void AddText(in DrawItem item)
    {
        if (LabelDrawing.TryPlace(item, canvasScale, regular, bold, out var placement))
        {
            LabelDrawing.DrawRuns(this, item, placement);
        }
    }

    /// <summary>The font's glyph quads arrive here, as they reach the renderer's batcher.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        AddSprite(texture, Xy(topLeft.Position), Xy(topRight.Position), Xy(bottomLeft.Position), topLeft.TextureCoordinate, topRight.TextureCoordinate, bottomLeft.TextureCoordinate, topLeft.Color);
    }

    private static XnaVector2 Xy(Vector3 p) => new(p.X, p.Y);

    /// <summary>
    /// A quad given by three corners (top left, top right, bottom left) and their texture
    /// coordinates, as one sprite draw: position, source rectangle, scale, rotation and flips.
    /// </summary>
    private void AddSprite(Texture2D texture, XnaVector2 p0, XnaVector2 p1, XnaVector2 p2, XnaVector2 uv0, XnaVector2 uv1, XnaVector2 uv2, Color color)
    {
        int index = textures.IndexOf(texture);
        if (index < 0)
        {
            index = textures.Count;
            textures.Add(texture);
        }

        var (source, position, scale, rotation, effects) = ToSprite(p0, p1, p2, uv0, uv1, uv2, texture.Width, texture.Height);
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"draw {index} {source.X} {source.Y} {source.Width} {source.Height} {position.X:R} {position.Y:R} {scale.X:R} {scale.Y:R} {rotation:R} {(int)effects} {color.PackedValue:X8}"));
        Draws++;
    }

    /// <summary>
    /// The sprite draw that covers a quad given by three corners (top left, top right, bottom left)
    /// and their texture coordinates on a texture of the size given: the source rectangle in
    /// texels, the position of its first texel's corner, the scale, the rotation and the flips.
    /// </summary>
    internal static (Rectangle source, XnaVector2 position, XnaVector2 scale, float rotation, SpriteEffects effects) ToSprite(
        XnaVector2 p0, XnaVector2 p1, XnaVector2 p2, XnaVector2 uv0, XnaVector2 uv1, XnaVector2 uv2, int textureWidth, int textureHeight)
    {
        float u0 = MathF.Min(uv0.X, uv1.X), u1 = MathF.Max(uv0.X, uv1.X);
        float v0 = MathF.Min(uv0.Y, uv2.Y), v1 = MathF.Max(uv0.Y, uv2.Y);
        int sx = (int)MathF.Round(u0 * textureWidth), sy = (int)MathF.Round(v0 * textureHeight);
        int sw = Math.Max(1, (int)MathF.Round(u1 * textureWidth) - sx), sh = Math.Max(1, (int)MathF.Round(v1 * textureHeight) - sy);
        var across = p1 - p0;
        var down = p2 - p0;
        float rotation = MathF.Atan2(across.Y, across.X);
        var effects = (uv0.X > uv1.X ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (uv0.Y > uv2.Y ? SpriteEffects.FlipVertically : SpriteEffects.None);
        var position = p0;

        // A mirrored quad (its corners turn the other way) is the unmirrored one from the bottom-left corner, flipped top to bottom.
        if (across.X * down.Y - across.Y * down.X < 0f)
        {
            position = p2;
            effects ^= SpriteEffects.FlipVertically;
        }

        return (new Rectangle(sx, sy, sw, sh), position, new XnaVector2(across.Length() / sw, down.Length() / sh), rotation, effects);
    }

    /// <summary>The texels as they are, premultiplied: the PNG is marked unpremultiplied so nothing is divided out on the way.</summary>
    private static void SavePng(Texture2D texture, string path)
    {
        var pixels = new Color[texture.Width * texture.Height];
        texture.GetData(pixels);
        using var bitmap = new SKBitmap(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var span = bitmap.GetPixelSpan();
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan());
        bytes.CopyTo(System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref System.Runtime.InteropServices.MemoryMarshal.GetReference(span), span.Length));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>
    /// Plays a written frame in tools/FrameReplay (built next to this program's repository, this
    /// build's configuration first) for <paramref name="frames"/> frames and returns the replay's
    /// median frame time in milliseconds; null, with the reason in <paramref name="problem"/>, when
    /// the tool is not built or did not answer.
    /// </summary>
    public static double? Replay(string folder, int frames, out string? problem)
    {
        string? tool = FindReplayTool();
        if (tool is null)
        {
            problem = "tools/FrameReplay is not built (dotnet build tools/FrameReplay)";
            return null;
        }

        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(tool);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        System.Diagnostics.Process? started;
        try
        {
            started = System.Diagnostics.Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            started = null;
            problem = "tools/FrameReplay did not start: " + e.Message;
            return null;
        }

        using var process = started;
        if (process is null)
        {
            problem = "tools/FrameReplay did not start";
            return null;
        }

        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(true);
            problem = "tools/FrameReplay did not finish within three minutes";
            return null;
        }

        foreach (string line in output.Result.Split('\n'))
        {
            const string Key = "replay_frame_ms_p50 ";
            if (line.StartsWith(Key, StringComparison.Ordinal)
                && double.TryParse(line.AsSpan(Key.Length).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) && ms > 0)
            {
                problem = null;
                return ms;
            }
        }

        problem = "tools/FrameReplay exited with code " + process.ExitCode.ToString(CultureInfo.InvariantCulture) + " and no frame time";
        return null;
    }

    private static string? FindReplayTool()
    {
#if DEBUG
        string[] configurations = { "Debug", "Release" };
#else
        string[] configurations = { "Release", "Debug" };
#endif
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string project = Path.Combine(dir.FullName, "tools", "FrameReplay");
            if (!File.Exists(Path.Combine(project, "FrameReplay.csproj")))
            {
                continue;
            }

            foreach (string configuration in configurations)
            {
                string dll = Path.Combine(project, "bin", configuration, "net10.0", "FrameReplay.dll");
                if (File.Exists(dll))
                {
                    return dll;
                }
            }

            return null;
        }

        return null;
    }

    private static string Words(params object[] words) => string.Join(' ', words.Select(w => Convert.ToString(w, CultureInfo.InvariantCulture)));
}
