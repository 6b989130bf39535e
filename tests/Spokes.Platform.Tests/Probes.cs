using System.Collections;

namespace Spokes.Platform.Tests;

/// <summary>A shared list of what happened; a plain class, so copies of a probe write to the same one.</summary>
internal sealed class EventLog
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();

    public override string ToString() => string.Join(", ", Lines);
}

/// <summary>Records every lifecycle call as "Id.Call".</summary>
internal class Probe : Behaviour
{
    public EventLog? Log;
    public string Id = "p";

    private void Note(string call) => Log?.Add(Id + "." + call);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A behaviour with no callbacks of its own, for running routines on.</summary>
internal sealed class Runner : Behaviour
{
    /// <summary>Counts its steps into <paramref name="steps"/>, waiting on <paramref name="wait"/> between them.</summary>
    public static IEnumerator Counting(List<int> steps, object? wait)
    {
        for (int i = 0; ; i++)
        {
            steps.Add(i);
            yield return wait;
        }
    }
}

internal static class Fixtures
{
    public static Scene NewScene() => new() { RethrowErrors = true };

    public static (GameObject Go, T Component) Live<T>(Scene scene, string name = "obj", bool active = true) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        var component = go.AddComponent<T>();
        go.SetActive(active);
        scene.Add(go);
        return (go, component);
    }

    public static Probe AddProbe(GameObject go, EventLog log, string id)
    {
        var probe = go.AddComponent<Probe>();
        probe.Log = log;
        probe.Id = id;
        return probe;
    }
}
