using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spokes.Desktop;

/// <summary>
/// What a frame cost the renderer, for the benchmark: draw calls (our mesh draws, and the 2D
/// batch's draws counted at each flush), the CPU time of the world section and of its first
/// part, sorting the shapes into draws. The drawers flush
/// the batch through <see cref="Flush"/> at every point where raylib would flush it anyway, so
/// once <see cref="Install"/> has put a counted batch in place, every batch draw is seen.
/// </summary>
internal static unsafe class DrawStats
{
    private static RenderBatch* _batch;

    public static int MeshDraws;
    public static int BatchDraws;
    public static long WorldTicks;
    public static long GatherTicks;
    public static int ArmTriangles;
    // Texts made (each read back from the GL, a wait for its threads).
    public static int ReadBacks;

    public static void Reset()
    {
        MeshDraws = 0;
        ArmTriangles = 0;
        ReadBacks = 0;
        BatchDraws = 0;
        WorldTicks = 0;
        GatherTicks = 0;
    }

    /// <summary>Replaces raylib's 2D batch with one of the same size whose draws can be counted.</summary>
    public static void Install()
    {
        if (_batch is not null) return;
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, 8192);
        Rlgl.SetRenderBatchActive(_batch);
    }

    public static void Uninstall()
    {
        if (_batch is null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }

    /// <summary>Draws the pending 2D batch now, counting its draws when counting is installed.</summary>
    public static void Flush()
    {
        if (_batch is not null)
        {
            for (int i = 0; i < _batch->DrawCounter; i++)
                if (_batch->Draws[i].VertexCount > 0) BatchDraws++;
        }
        Rlgl.DrawRenderBatchActive();
    }
}
