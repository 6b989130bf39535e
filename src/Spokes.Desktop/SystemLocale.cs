using System.Runtime.InteropServices;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// The languages the player's system asks for, most preferred first: on Linux and other Unixes
/// the locale variables as gettext reads them (LANGUAGE's list, unless the locale is C, then
/// LC_ALL, LC_MESSAGES, LANG); on Windows the user's display languages; on macOS the preferred
/// languages of the system settings, then the variables (a terminal sets them).
/// </summary>
internal static partial class SystemLocale
{
    /// <summary>The language a first start speaks: the first of the system's the game has, else English.</summary>
    public static string Language() => Languages.Choose(Preferred(Environment.GetEnvironmentVariable));

    public static IEnumerable<string?> Preferred(Func<string, string?> environment)
    {
        var list = new List<string?>();
        try
        {
            if (OperatingSystem.IsWindows()) list.AddRange(WindowsUiLanguages());
            else if (OperatingSystem.IsMacOS()) list.AddRange(MacPreferredLanguages());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            Log.Info($"The system's language could not be asked ({e.Message}); the locale variables decide.");
        }
        list.AddRange(FromVariables(environment));
        return list;
    }

    /// <summary>The locale variables in gettext's order of precedence for messages.</summary>
    public static List<string?> FromVariables(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? locale = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name);
            if (string.IsNullOrEmpty(value)) continue;
            locale = value;
            break;
        }
        var list = new List<string?>();
        // gettext ignores LANGUAGE under the C locale: a program asked for no translation gets none.
        bool plain = locale is null || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal);
        if (!plain && environment("LANGUAGE") is string priority)
            list.AddRange(priority.Split(':', StringSplitOptions.RemoveEmptyEntries));
        if (!plain) list.Add(locale);
        return list;
    }

    private static unsafe List<string?> WindowsUiLanguages()
    {
        const uint MuiLanguageName = 0x8;
        uint size = 0;
        if (!GetUserPreferredUILanguages(MuiLanguageName, out _, null, ref size) || size == 0) return new();
        var buffer = new char[size];
        fixed (char* at = buffer)
            if (!GetUserPreferredUILanguages(MuiLanguageName, out _, at, ref size)) return new();
        // A list of names each ended by a zero, the list by another.
        return new List<string?>(new string(buffer, 0, (int)size).Split('\0', StringSplitOptions.RemoveEmptyEntries));
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool GetUserPreferredUILanguages(uint flags, out uint count, char* buffer, ref uint size);

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    private static unsafe List<string?> MacPreferredLanguages()
    {
        var list = new List<string?>();
        nint array = CFLocaleCopyPreferredLanguages();
        if (array == 0) return list;
        try
        {
            long count = CFArrayGetCount(array);
            var buffer = new byte[256];
            for (long i = 0; i < count; i++)
            {
                nint value = CFArrayGetValueAtIndex(array, (nint)i);
                bool read;
                fixed (byte* at = buffer) read = value != 0 && CFStringGetCString(value, at, buffer.Length, 0x08000100);
                if (read)
                    list.Add(System.Text.Encoding.UTF8.GetString(buffer, 0, Array.IndexOf(buffer, (byte)0) is int end and >= 0 ? end : buffer.Length));
            }
        }
        finally
        {
            CFRelease(array);
        }
        return list;
    }

    [LibraryImport(CoreFoundation)]
    private static partial nint CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetCount(nint array);

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetValueAtIndex(nint array, nint index);

    [LibraryImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static unsafe partial bool CFStringGetCString(nint value, byte* buffer, nint size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint value);
}
