using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// One arm: its root (every piece is made under it, in its local frame), the pooled pieces
/// (entry 2k the bone of segment k, entry 2k + 1 the joint at its far end) and the extra joint
/// pieces of the current build. The arm is the run of active entries from entry 0 on.
/// </summary>
[SceneRecord]
public sealed class Arm
{
    private readonly Transform _transform;
    private List<GameObject> _bones = new();
    private List<GameObject> _pivots = new();

    public Arm(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
    }

    /// <summary>The arm root, set by the scene.</summary>
    public Transform Transform => _transform;

    /// <summary>Bone and joint pieces, alternating; entries are reused by index and never removed.</summary>
    public List<GameObject> Bones
    {
        get => _bones;
        set => _bones = value ?? new List<GameObject>();
    }

    /// <summary>One extra joint piece per segment, made by each build and destroyed by each teardown.</summary>
    public List<GameObject> Pivots
    {
        get => _pivots;
        set => _pivots = value ?? new List<GameObject>();
    }

    /// <summary>
    /// When <paramref name="bone"/> is one of this arm's pieces, switches off the arm's current tip
    /// (its last active entry, whichever piece was touched) and returns it; otherwise null.
    /// </summary>
    public GameObject? CutArm(GameObject? bone)
    {
        if (bone is null || !_bones.Contains(bone)) return null;
        for (int i = _bones.Count - 1; i >= 0; i--)
        {
            var entry = _bones[i];
            if (!entry.ActiveSelf) continue;
            entry.SetActive(false);
            return entry;
        }
        return null;
    }
}
