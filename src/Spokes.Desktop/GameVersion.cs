using System.Reflection;

namespace Spokes.Desktop;

/// <summary>The game's version, as Directory.Build.props sets it for every assembly.</summary>
internal static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
