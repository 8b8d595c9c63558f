/*
 * Parses frame.txt from a dump folder into the textures and clipped draw steps that ReplayWindow
 * replays. Read goes through the lines once, gathering draws into an open step, and Close stores
 * that step whenever the clip changes and once more at the end. Order matters throughout: draws
 * keep their sequence, and a texture is known by its place in TextureFiles.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FrameReplay;

/// <summary>
/// A frame the game wrote with --dump-frame: its size, its textures (file names) and its draws in
/// order, split where the clip changes. Each step is a clip (null: none) and the draws under it.
/// </summary>
public sealed class DumpedFrame
{
    public int Width { get; private init; }

    public int Height { get; private init; }

    public List<string> TextureFiles { get; } = new();

    public List<(Rectangle? clip, List<SpriteDraw> draws)> Steps { get; } = new();

    public int DrawCount { get; private set; }

    public static DumpedFrame Read(string folder)
    {
        var lines = File.ReadAllLines(Path.Combine(folder, "frame.txt"));
        // The first line holds the width and height as its second and third words.
        var size = lines[0].Split(' ');
        var frame = new DumpedFrame { Width = Int(size[1]), Height = Int(size[2]) };
        // Draws that come before any clip line belong to this unclipped step.
        var step = (clip: (Rectangle?)null, draws: new List<SpriteDraw>());
        foreach (string line in lines.Skip(1))
        {
            var w = line.Split(' ');
            switch (w[0])
            {
                case "texture":
                    // Only the file name is kept; a draw's texture number indexes this list, so
                    // the lines must stand in index order.
                    frame.TextureFiles.Add(w[2]);
                    break;
                case "clip":
                    // The finished step must be stored before step is replaced, or its draws would
                    // be lost.
                    frame.Close(step);
                    step = (w[1] == "none" ? null : new Rectangle(Int(w[1]), Int(w[2]), Int(w[3]), Int(w[4])), new List<SpriteDraw>());
                    break;
                case "draw":
                    // The words are texture, source rectangle (4), position (2), scale (2),
                    // rotation, effects and the packed colour in hex.
                    step.draws.Add(new SpriteDraw(
                        Int(w[1]),
                        new Rectangle(Int(w[2]), Int(w[3]), Int(w[4]), Int(w[5])),
                        new Vector2(Float(w[6]), Float(w[7])),
                        new Vector2(Float(w[8]), Float(w[9])),
                        Float(w[10]),
                        (SpriteEffects)Int(w[11]),
                        new Color(uint.Parse(w[12], NumberStyles.HexNumber, CultureInfo.InvariantCulture))));
                    break;
                default:
                    throw new InvalidDataException("frame.txt: unknown line '" + line + "'");
            }
        }

        // No clip line follows the last step, so it is closed here.
        frame.Close(step);
        return frame;
    }

    /// <summary>
    /// Steps without draws are dropped, so two clip lines in a row cost the replay no empty batch.
    /// </summary>
    private void Close((Rectangle? clip, List<SpriteDraw> draws) step)
    {
        if (step.draws.Count > 0)
        {
            Steps.Add(step);
            DrawCount += step.draws.Count;
        }
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the point as decimal sign whatever the machine's locale.
    /// </summary>
    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
