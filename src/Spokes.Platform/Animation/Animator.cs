namespace Spokes.Platform;

/// <summary>
/// An animation controller stand-in: bool and trigger parameters by name or id, a playback
/// speed and a current state. The host reads them to pose what it draws.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<int, bool> _bools = new();

    public float Speed { get; set; } = 1f;
    public string StateName { get; private set; } = "";

    public void SetBool(int id, bool value) => _bools[id] = value;
    public void SetBool(string name, bool value) => SetBool(PropertyIds.AnimatorParameter(name), value);
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;
    public bool GetBool(string name) => GetBool(PropertyIds.AnimatorParameter(name));

    public void SetTrigger(int id)
    {
    }

    public void SetTrigger(string name) => SetTrigger(PropertyIds.AnimatorParameter(name));

    /// <summary>Switches straight to the named state.</summary>
    public void Play(string stateName) => StateName = stateName;
}

/// <summary>The character's body, drawn as one of its mesh variants.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }
}
