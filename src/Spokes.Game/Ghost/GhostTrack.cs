using System.Buffers.Binary;
using System.Numerics;

namespace Spokes.Game;

/// <summary>One piece of a recorded arm in its arm root's frame: a bone (with its length) or a joint.</summary>
public readonly record struct GhostPiece(bool IsBone, Vector2 Position, float Angle, float Length);

/// <summary>
/// One run of the player's climber, kept as a ghost: per physics step the body's position, the
/// shoulders' turn and how many pieces of each arm are on, quantised to 10 bytes a step; and the
/// arm shapes, each once, at the step it appeared. Positions are kept to a hundredth of a unit
/// and angles to a ten-thousandth of a turn: finer than a pixel, coarser than the physics.
/// </summary>
public sealed class GhostTrack
{
    public const int BytesPerStep = 10;

    /// <summary>
    /// What one run can hold, from what a real race records: ten minutes of physics steps (a race
    /// is won or lost in well under one), a shape a second of them, and as many pieces a shape as
    /// the longest stroke the drawing panel keeps makes. A run longer than that keeps its first
    /// ten minutes; a saved run past any of them is not a run the game made and is refused.
    /// </summary>
    public const int MaxSteps = 10 * 60 * 100;

    public const int MaxShapes = 600;

    public const int MaxPieces = 2 * UiBuilder.PanelMaxPoints + 2;

    /// <summary>Positions beyond this many units from the origin are held at it (a fall far below the level).</summary>
    public const float Reach = 327f;

    private const float PositionUnit = 0.01f;
    private const float TurnUnits = 65536f;

    private byte[] _steps;
    private readonly List<(int Step, GhostPiece[] Pieces)> _shapes = new();

    public GhostTrack()
        : this(1024)
    {
    }

    /// <param name="stepCapacity">Steps it holds before it must grow.</param>
    public GhostTrack(int stepCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepCapacity);
        _steps = new byte[BytesPerStep * stepCapacity];
    }

    /// <summary>Recorded physics steps.</summary>
    public int StepCount { get; private set; }

    /// <summary>The arm shapes in the order they appeared, with the step from which each is used.</summary>
    public IReadOnlyList<(int Step, GhostPiece[] Pieces)> Shapes => _shapes;

    /// <summary>Bytes the track takes: its steps and its shapes.</summary>
    public int ByteSize
    {
        get
        {
            int size = StepCount * BytesPerStep;
            foreach (var (_, pieces) in _shapes) size += 8 + pieces.Length * 13;
            return size;
        }
    }

    /// <summary>Starts using <paramref name="pieces"/> as the arm shape from the next recorded step.</summary>
    public void AddShape(GhostPiece[] pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        if (_shapes.Count >= MaxShapes || StepCount >= MaxSteps) return;
        _shapes.Add((StepCount, pieces.Length <= MaxPieces ? pieces : pieces[..MaxPieces]));
    }

    /// <summary>Empties the track and keeps its room, for recording another run into it.</summary>
    internal void Clear()
    {
        StepCount = 0;
        _shapes.Clear();
    }

    /// <summary>A track of its own with the same steps and shapes, no larger than they need.</summary>
    internal GhostTrack Copy() => FromSaved(RawSteps, _shapes);

    /// <summary>The recorded steps as they are kept, for saving.</summary>
    internal ReadOnlySpan<byte> RawSteps => _steps.AsSpan(0, StepCount * BytesPerStep);

    /// <summary>Rebuilds a saved track: its steps as kept, then its shapes with their steps.</summary>
    internal static GhostTrack FromSaved(ReadOnlySpan<byte> rawSteps, IEnumerable<(int Step, GhostPiece[] Pieces)> shapes)
    {
        var track = new GhostTrack(Math.Max(1, (rawSteps.Length + BytesPerStep - 1) / BytesPerStep));
        rawSteps.CopyTo(track._steps);
        track.StepCount = rawSteps.Length / BytesPerStep;
        track._shapes.AddRange(shapes);
        return track;
    }

    public void AddStep(Vector2 position, float shoulderAngle, int armPiecesA, int armPiecesB)
    {
        if (StepCount >= MaxSteps) return;
        int at = StepCount * BytesPerStep;
        if (at + BytesPerStep > _steps.Length) Array.Resize(ref _steps, _steps.Length * 2);
        var span = _steps.AsSpan(at, BytesPerStep);
        BinaryPrimitives.WriteInt16LittleEndian(span, Quantise(position.X));
        BinaryPrimitives.WriteInt16LittleEndian(span[2..], Quantise(position.Y));
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], TurnOf(shoulderAngle));
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], (ushort)Math.Clamp(armPiecesA, 0, ushort.MaxValue));
        BinaryPrimitives.WriteUInt16LittleEndian(span[8..], (ushort)Math.Clamp(armPiecesB, 0, ushort.MaxValue));
        StepCount++;
    }

    /// <summary>The body's position at <paramref name="step"/>.</summary>
    public Vector2 Position(int step)
    {
        var span = Step(step);
        return new Vector2(BinaryPrimitives.ReadInt16LittleEndian(span) * PositionUnit, BinaryPrimitives.ReadInt16LittleEndian(span[2..]) * PositionUnit);
    }

    /// <summary>The shoulders' angle at <paramref name="step"/>, in radians from 0 to 2π.</summary>
    public float ShoulderAngle(int step) => BinaryPrimitives.ReadUInt16LittleEndian(Step(step)[4..]) * (MathF.Tau / TurnUnits);

    /// <summary>Pieces switched on in arm <paramref name="arm"/> (0 or 1) at <paramref name="step"/>.</summary>
    public int ArmPieces(int step, int arm) => BinaryPrimitives.ReadUInt16LittleEndian(Step(step)[(arm == 0 ? 6 : 8)..]);

    /// <summary>The arm shape in use at <paramref name="step"/>, or null before the first.</summary>
    public GhostPiece[]? ShapeAt(int step)
    {
        GhostPiece[]? found = null;
        for (int i = 0; i < _shapes.Count && _shapes[i].Step <= step; i++) found = _shapes[i].Pieces;
        return found;
    }

    private ReadOnlySpan<byte> Step(int step)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(step);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(step, StepCount);
        return _steps.AsSpan(step * BytesPerStep, BytesPerStep);
    }

    private static short Quantise(float v) =>
        float.IsFinite(v) ? (short)MathF.Round(Math.Clamp(v, -Reach, Reach) / PositionUnit) : (short)0;

    private static ushort TurnOf(float radians)
    {
        if (!float.IsFinite(radians)) return 0;
        float turns = radians / MathF.Tau;
        turns -= MathF.Floor(turns);
        return (ushort)((int)MathF.Round(turns * TurnUnits) & 0xFFFF);
    }
}
