namespace Spokes.Platform;

/// <summary>
/// Ids of animation parameters and material properties, made from their names by a stable hash
/// (FNV-1a over UTF-16 code units), so the same name gives the same id in every run.
/// </summary>
public static class PropertyIds
{
    public static int AnimatorParameter(string name) => Hash(name);

    public static int MaterialProperty(string name) => Hash(name);

    private static int Hash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return unchecked((int)h);
    }
}
