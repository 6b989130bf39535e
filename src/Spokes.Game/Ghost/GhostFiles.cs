using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Ghost runs on disk: a small binary file per run with a header, the shapes, the steps and a
/// checksum. A file that is damaged, from a newer version, or unreadable is ignored (one log
/// line): a ghost is a nicety, never a reason to stop.
/// </summary>
public static class GhostFiles
{
    private const uint Magic = 0x4B50_5347; // "GSPK" little-endian
    private const int Version = 1;

    /// <summary>The largest file a run the game recorded makes (header, shapes, steps, checksum); a larger one is refused unread.</summary>
    public const int MaxFileBytes = 16 + GhostTrack.MaxShapes * (8 + GhostTrack.MaxPieces * PieceBytes) + GhostTrack.MaxSteps * GhostTrack.BytesPerStep + 4;

    private const int PieceBytes = 17;

    /// <summary>The folder of the data directory that holds the best runs.</summary>
    public const string FolderName = "ghosts";

    public static string BestRunName(int level) => "best-" + level.ToString(CultureInfo.InvariantCulture) + ".ghost";

    public static byte[] Serialize(GhostTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        using var stream = new MemoryStream();
        var w = new BinaryWriter(stream);
        w.Write(Magic);
        w.Write(Version);
        w.Write(track.StepCount);
        w.Write(track.Shapes.Count);
        foreach (var (step, pieces) in track.Shapes)
        {
            w.Write(step);
            w.Write(pieces.Length);
            foreach (var p in pieces)
            {
                w.Write(p.IsBone);
                w.Write(p.Position.X);
                w.Write(p.Position.Y);
                w.Write(p.Angle);
                w.Write(p.Length);
            }
        }
        // No length goes before the steps: Parse derives it from the step count times
        // BytesPerStep.
        w.Write(track.RawSteps);
        w.Flush();
        var body = stream.ToArray();
        var all = new byte[body.Length + 4];
        body.CopyTo(all, 0);
        // The checksum covers everything before it but not itself, hence the four extra bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(body.Length), Fnv1a.Of(body));
        return all;
    }

    /// <summary>The track in <paramref name="bytes"/>, or null when they are not a whole ghost of a known version.</summary>
    public static GhostTrack? Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 20) return null;
        var body = bytes[..^4];
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]) != Fnv1a.Of(body)) return null;
        try
        {
            using var stream = new MemoryStream(body.ToArray());
            var r = new BinaryReader(stream);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != Version) return null;
            int steps = r.ReadInt32();
            int shapes = r.ReadInt32();
            if (steps < 0 || steps > GhostTrack.MaxSteps || shapes < 0 || shapes > GhostTrack.MaxShapes || shapes > steps + 1) return null;
            var shapeList = new List<(int Step, GhostPiece[] Pieces)>();
            for (int s = 0; s < shapes; s++)
            {
                int at = r.ReadInt32();
                int count = r.ReadInt32();
                if (at < 0 || at > steps || count < 0 || count > GhostTrack.MaxPieces || (shapeList.Count > 0 && at < shapeList[^1].Step)) return null;
                var pieces = new GhostPiece[count];
                for (int i = 0; i < count; i++)
                    pieces[i] = new GhostPiece(r.ReadBoolean(), new Vector2(r.ReadSingle(), r.ReadSingle()), r.ReadSingle(), r.ReadSingle());
                shapeList.Add((at, pieces));
            }
            long stepBytes = (long)steps * GhostTrack.BytesPerStep;
            if (stream.Length - stream.Position != stepBytes) return null;
            var raw = r.ReadBytes((int)stepBytes);
            return GhostTrack.FromSaved(raw, shapeList);
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>The run saved at <paramref name="path"/>, or null (said once in the log) when there is none that can be used.</summary>
    public static GhostTrack? TryRead(string path)
    {
        // A best run still on its way to the disk is read as written.
        if (!DiskWriter.Deferring) DiskWriter.Flush();
        try
        {
            return Parse(BoundedFile.ReadAllBytes(path, MaxFileBytes)) ?? Ignore(path, "it is damaged, from a newer version, or larger than a race records");
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (FileRefusedException e)
        {
            return Ignore(path, e.Kind == FileRefusal.TooLarge ? "it is larger than a race records" : "it is not a regular file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Ignore(path, e.Message);
        }
    }

    /// <summary>
    /// Writes atomically (a temporary file renamed over the old one); false when it cannot. In a
    /// step that writes off the step the track is read at once and written by the disk writer
    /// (true: a failure is logged when it comes).
    /// </summary>
    public static bool TryWrite(string path, GhostTrack track)
    {
        // Read now: the track goes on recording the next run.
        var bytes = Serialize(track);
        bool written = true;
        DiskWriter.Run(() =>
        {
            try
            {
                AtomicFile.Write(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The best run cannot be saved to {path}: {e.Message}.");
                written = false;
            }
        });
        return written;
    }

    /// <summary>
    /// Returns null so that callers can log and give up in one expression.
    /// </summary>
    private static GhostTrack? Ignore(string path, string why)
    {
        Log.Warning($"The ghost at {path} is ignored: {why}.");
        return null;
    }

}
