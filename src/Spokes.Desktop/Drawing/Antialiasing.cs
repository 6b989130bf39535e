using Raylib_cs;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// 4x multisampling, chosen when the window opens: as the player set it (the settings screen, kept in
/// the settings file, or <c>--msaa on|off</c> for one run), else on where the GL renderer is a GPU
/// and off on a software renderer, where it costs more than the whole rest of a frame. A window
/// has its samples from birth, so a change opens the window anew (see WindowHost).
/// </summary>
internal sealed class Antialiasing
{
    public const string SettingKey = "msaa";

    private readonly StoredSettings _settings;

    internal Antialiasing(StoredSettings settings, bool active)
    {
        _settings = settings;
        Active = active;
    }

    /// <summary>Whether this window has multisampling.</summary>
    public bool Active { get; }

    /// <summary>What the next start will have: the stored choice, else what this window has.</summary>
    public bool Chosen => Stored(_settings) ?? Active;

    /// <summary>The player's stored choice; null when they never made one.</summary>
    public static bool? Stored(StoredSettings settings) =>
        settings.HasKey(SettingKey) ? settings.GetInt(SettingKey, 1) != 0 : null;

    /// <summary>
    /// Opens the window through <paramref name="open"/> with <paramref name="flags"/> and, as
    /// chosen, multisampling. Undecided, it opens the window hidden without multisampling to ask
    /// the renderer, then shows it (a software renderer) or opens it anew with multisampling (a GPU).
    /// </summary>
    public static Antialiasing OpenWindow(ConfigFlags flags, bool? commandLine, StoredSettings settings, Action open)
    {
        bool? wanted = commandLine ?? Stored(settings);
        if (wanted is bool w)
        {
            Raylib.SetConfigFlags(w ? flags | ConfigFlags.Msaa4xHint : flags);
            open();
            return new Antialiasing(settings, w);
        }
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        open();
        if (!Raylib.IsWindowReady()) return new Antialiasing(settings, false);
        var renderer = GraphicsDevice.Renderer();
        // A renderer that cannot be named is not worth a second window.
        if (renderer is null || GraphicsDevice.IsSoftware(renderer))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return new Antialiasing(settings, false);
        }
        Raylib.CloseWindow();
        GraphicsDevice.Forget();
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        open();
        return new Antialiasing(settings, true);
    }
}
