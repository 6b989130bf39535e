namespace Spokes.Platform;

/// <summary>
/// A material: an asset shared by every renderer that uses it (copies of objects share it too).
/// Float properties are set by id (<see cref="PropertyIds.MaterialProperty"/>).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<int, float> _floats = new();

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }

    /// <summary>The name of the shader the host draws this material with; empty for the plain lit one.</summary>
    public string Shader { get; set; } = "";

    /// <summary>
    /// Drawn flat in its colour, with no light, after the lit world, so that a colour with alpha
    /// below 1 shows what is behind it: the ghost of an earlier run.
    /// </summary>
    public bool Unlit { get; set; }

    public void SetFloat(int id, float value) => _floats[id] = value;

    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;

    public bool HasFloat(int id) => _floats.ContainsKey(id);

    public override string ToString() => Name;
}

/// <summary>A mesh asset, identified by name; the host knows how to draw each one.</summary>
public sealed class Mesh
{
    public Mesh(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}
