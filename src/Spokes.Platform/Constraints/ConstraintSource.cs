namespace Spokes.Platform;

/// <summary>One source of a constraint: a transform and how much it counts against the others.</summary>
public struct ConstraintSource
{
    public ConstraintSource(Transform? sourceTransform, float weight)
    {
        SourceTransform = sourceTransform;
        Weight = weight;
    }

    public Transform? SourceTransform { get; set; }
    public float Weight { get; set; }
}

/// <summary>The source list both constraints share, with the weighted mean of the live sources.</summary>
public abstract class SourcedConstraint : Behaviour
{
    private readonly List<ConstraintSource> _sources = new();

    /// <summary>While false the constraint leaves its object alone.</summary>
    public bool ConstraintActive { get; set; } = true;

    /// <summary>How far, from 0 to 1, the constrained value is moved from where it is towards the sources.</summary>
    public float Weight { get; set; } = 1f;

    public int SourceCount => _sources.Count;

    public int AddSource(ConstraintSource source)
    {
        _sources.Add(source);
        return _sources.Count - 1;
    }

    public ConstraintSource GetSource(int index) => _sources[index];

    public void SetSource(int index, ConstraintSource source)
    {
        if ((uint)index >= (uint)_sources.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "No source at that index.");
        _sources[index] = source;
    }

    public void RemoveSource(int index) => _sources.RemoveAt(index);

    /// <summary>The weighted mean of the sources' world positions; false when no live source has weight.</summary>
    protected bool TryWeightedPosition(out System.Numerics.Vector3 position)
    {
        position = default;
        float total = 0f;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.SourceTransform is null || s.SourceTransform.GameObject.IsDestroyed || s.Weight <= 0f) continue;
            position += s.SourceTransform.Position * s.Weight;
            total += s.Weight;
        }
        if (total <= 0f) return false;
        position /= total;
        return true;
    }
}
