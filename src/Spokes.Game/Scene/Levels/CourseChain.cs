using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Lays hand-made ground pieces end to end under a level root, as the generator chains its own.</summary>
public sealed class CourseChain
{
    private readonly GameObject _root;
    private readonly Material _ground;
    private readonly Material _obstacles;
    private Vector3 _at;

    public CourseChain(GameObject root, Vector3 start, Material ground, Material obstacles)
    {
        _root = root;
        _at = start;
        _ground = ground;
        _obstacles = obstacles;
    }

    /// <summary>Where the next piece begins.</summary>
    public Vector3 End => _at;

    public Material Ground => _ground;

    public Material Obstacles => _obstacles;

    /// <summary>Appends a piece built by <paramref name="build"/> in the level's ground colour.</summary>
    public CourseChain Add(Func<Material, GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var piece = build(_ground);
        piece.Transform.SetParent(_root.Transform);
        piece.Transform.LocalPosition = _at;
        var end = piece.Transform.Find(LevelsManagerScr.EndPositionName)
            ?? throw new InvalidOperationException($"Piece '{piece.Name}' has no end.");
        _at += end.LocalPosition;
        return this;
    }

    /// <summary>Appends a flat run; with an obstacle, the obstacle stands in its middle.</summary>
    public CourseChain Flat(float length, Func<Material, GameObject>? obstacle = null)
    {
        var start = _at;
        Add(m => GroundShapes.FlatPiece("Flat Run", m, length));
        if (obstacle is not null) Place(obstacle, start + new Vector3(length * 0.5f, 0, 0));
        return this;
    }

    /// <summary>Appends the flat that brings the course exactly to <paramref name="x"/>.</summary>
    public CourseChain FlatTo(float x)
    {
        float length = x - _at.X;
        if (length < 2f) throw new InvalidOperationException($"The course already reaches {_at.X}; no room for a run to {x}.");
        return Flat(length);
    }

    /// <summary>An obstacle standing on the ground at <paramref name="groundPoint"/>, as junction objects do.</summary>
    public void Place(Func<Material, GameObject> obstacle, Vector3 groundPoint)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        var o = obstacle(_obstacles);
        o.Transform.SetParent(_root.Transform);
        o.Transform.LocalPosition = groundPoint + new Vector3(0, 0.5f, 0);
    }
}
