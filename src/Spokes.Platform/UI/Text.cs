using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// A text label. Under a <see cref="Canvas"/> it is part of the interface (size in canvas units);
/// with no canvas above it, it is a label placed in the world.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private string? _key;
    private object?[]? _args;
    [RuntimeOnly] private int _version = -1;
    [RuntimeOnly] private Texts? _resolvedBy;

    /// <summary>
    /// What the label shows. With a <see cref="Key"/> it is the scene's text for that id, in the
    /// scene's language at the moment it is read, so it changes at once with the language.
    /// Writing it drops the key: the label then shows what was written, in any language.
    /// </summary>
    public string Value
    {
        get
        {
            if (_key is not null && GameObject?.Scene?.Texts is Texts texts && (texts.Version != _version || texts != _resolvedBy))
            {
                _value = _args is null ? texts.Get(_key) : texts.Format(_key, _args);
                _version = texts.Version;
                _resolvedBy = texts;
            }
            return _value;
        }
        set
        {
            _value = value ?? "";
            _key = null;
            _args = null;
        }
    }

    /// <summary>The id in the scene's text table this label shows, or null when it shows a <see cref="Value"/> written to it.</summary>
    public string? Key
    {
        get => _key;
        set => SetKey(value);
    }

    /// <summary>The arguments <see cref="Key"/>'s text is filled with ("{0}", "{1}"; see <see cref="Texts.Format"/>), or null.</summary>
    public IReadOnlyList<object?>? KeyArgs => _args;

    /// <summary>Shows the text of <paramref name="key"/> filled with <paramref name="args"/>, in the scene's language from now on.</summary>
    public void SetKey(string? key, params object?[]? args)
    {
        // The same id again with nothing to fill keeps the text it has (scripts may set it every frame).
        if (key is not null && key == _key && _args is null && args is not { Length: > 0 }) return;
        _key = key;
        _args = args is { Length: > 0 } ? args : null;
        _version = -1;
        if (key is null) _value = "";
    }

    public float FontSize { get; set; } = 32f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>A soft dark shadow under the letters, for text over the busy world.</summary>
    public bool Shadow { get; set; }

    /// <summary>
    /// Under a canvas a text never leaves its rectangle: one wider shrinks to it. With this on, a
    /// long text breaks into lines first (at spaces; between Chinese or Japanese characters) and
    /// shrinks only if the lines still do not fit.
    /// </summary>
    public bool Wrap { get; set; }
}
