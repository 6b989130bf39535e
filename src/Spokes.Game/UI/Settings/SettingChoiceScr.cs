using Spokes.Platform;

namespace Spokes.Game;

/// <summary>A row that steps through a few values (interface size, window size): each click takes the next, stores it and applies it.</summary>
public sealed class SettingChoiceScr : Behaviour
{
    public Text _label = null!;

    /// <summary>The screen the row is on: a change makes every row read again.</summary>
    public SettingsScreenScr? _screen;

    /// <summary>The values on offer, read when the row is clicked or shown.</summary>
    public Func<Scene, IReadOnlyList<int>> _values = _ => [];

    /// <summary>The value in force now.</summary>
    public Func<Scene, int> _current = _ => 0;

    /// <summary>Stores and applies a chosen value.</summary>
    public Action<Scene, int> _choose = (_, _) => { };

    /// <summary>Puts a value's text on the row's label.</summary>
    public Action<Scene, Text, int> _show = (_, label, v) => label.Value = v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start() => Show();

    /// <summary>Bound to the row's click: the next value on offer, after the last the first.</summary>
    public void Next()
    {
        var values = _values(Scene);
        if (values.Count == 0) return;
        int current = _current(Scene);
        int at = -1;
        for (int i = 0; i < values.Count; i++)
            if (values[i] == current) at = i;
        int next = values[(at + 1) % values.Count];
        // A value not on offer (a window dragged to another size) steps to the first larger one.
        if (at < 0)
            for (int i = values.Count - 1; i >= 0; i--)
                if (values[i] > current) next = values[i];
        _choose(Scene, next);
        Show();
        if (Alive(_screen)) _screen!.Refresh();
    }

    public void Show() => _show(Scene, _label, _current(Scene));
}
