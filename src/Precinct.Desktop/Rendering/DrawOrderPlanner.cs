namespace Precinct.Desktop.Rendering;

/// <summary>
/// Groups the quads of one clip into as few texture batches as keep the picture the same. A
/// quad joins the last batch of its texture unless it overlaps a quad of a batch drawn after
/// that one; then it starts a new batch at the end. Quads that share no pixel may be drawn in
/// any order, and quads that do keep theirs, so a label no longer costs two texture switches:
/// the rows of a list draw their cards, portraits and texts as one batch each.
/// </summary>
public sealed class DrawOrderPlanner
{
    /// <summary>Quads a chunk holds: consecutive quads of one batch share a bounding box, so one test passes over most of them.</summary>
    private const int ChunkSize = 16;

    private readonly int[] batchOfQuad;
    private readonly Box[] quadBoxes;
    private readonly int[] batchTexture;
    private readonly int[] batchQuads;
    private readonly int[] batchLastChunk;
    private readonly Box[] batchBoxes;
    private readonly Chunk[] chunks;
    private readonly int[] chunkQuads;
    private readonly int[] lastBatchOfTexture;
    private int quadCount;
    private int chunkCount;

    public DrawOrderPlanner(int maxQuads, int maxTextures)
    {
        batchOfQuad = new int[maxQuads];
        quadBoxes = new Box[maxQuads];
        batchTexture = new int[maxQuads];
        batchQuads = new int[maxQuads];
        batchLastChunk = new int[maxQuads];
        batchBoxes = new Box[maxQuads];
        chunks = new Chunk[maxQuads];
        chunkQuads = new int[maxQuads * ChunkSize];
        lastBatchOfTexture = new int[maxTextures];
        Clear();
    }

    public int QuadCount => quadCount;

    public int BatchCount { get; private set; }

    /// <summary>The batch a quad was put in, by the order it was added.</summary>
    public int BatchOf(int quad) => batchOfQuad[quad];

    public int TextureOf(int batch) => batchTexture[batch];

    /// <summary>How many quads a batch holds.</summary>
    public int SizeOf(int batch) => batchQuads[batch];

    public void Clear()
    {
        quadCount = 0;
        chunkCount = 0;
        BatchCount = 0;
        Array.Fill(lastBatchOfTexture, -1);
    }

    /// <summary>Adds a quad of <paramref name="texture"/> covering the screen box x0..x1, y0..y1; returns its batch.</summary>
    public int Add(int texture, float x0, float y0, float x1, float y1)
    {
        var box = new Box(x0, y0, x1, y1);
        int batch = lastBatchOfTexture[texture];
        if (batch < 0 || OverlapsAfter(batch, box))
        {
            batch = BatchCount++;
            batchTexture[batch] = texture;
            batchQuads[batch] = 0;
            batchLastChunk[batch] = -1;
            lastBatchOfTexture[texture] = batch;
        }

        int quad = quadCount++;
        batchOfQuad[quad] = batch;
        quadBoxes[quad] = box;
        batchQuads[batch]++;
        AddToChunk(batch, quad, box);
        return batch;
    }

    /// <summary>Whether the box overlaps a quad of a batch drawn after <paramref name="batch"/>.</summary>
    private bool OverlapsAfter(int batch, in Box box)
    {
        for (int b = BatchCount - 1; b > batch; b--)
        {
            if (!batchBoxes[b].Overlaps(box))
            {
                continue;
            }

            for (int c = batchLastChunk[b]; c >= 0; c = chunks[c].previous)
            {
                ref readonly var chunk = ref chunks[c];
                if (!chunk.box.Overlaps(box))
                {
                    continue;
                }

                for (int k = 0; k < chunk.count; k++)
                {
                    if (quadBoxes[chunkQuads[c * ChunkSize + k]].Overlaps(box))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private void AddToChunk(int batch, int quad, in Box box)
    {
        int c = batchLastChunk[batch];
        if (c < 0 || chunks[c].count == ChunkSize)
        {
            int previous = c;
            c = chunkCount++;
            chunks[c] = new Chunk { previous = previous, box = box };
            batchLastChunk[batch] = c;
        }

        ref var chunk = ref chunks[c];
        chunkQuads[c * ChunkSize + chunk.count] = quad;
        chunk.count++;
        chunk.box = chunk.box.Union(box);
        batchBoxes[batch] = batchQuads[batch] == 1 ? box : batchBoxes[batch].Union(box);
    }

    private struct Chunk
    {
        /// <summary>The batch's chunk before this one, or -1.</summary>
        public int previous;
        public int count;
        public Box box;
    }

    private readonly record struct Box(float x0, float y0, float x1, float y1)
    {
        // Boxes that only touch share no pixel: a pixel belongs to a quad when its centre lies inside.
        public bool Overlaps(in Box o) => x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;

        public Box Union(in Box o) => new(MathF.Min(x0, o.x0), MathF.Min(y0, o.y0), MathF.Max(x1, o.x1), MathF.Max(y1, o.y1));
    }
}
