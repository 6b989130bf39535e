/*
 * Apply recolours the climbers' materials in place and tints the bars and the badge, and may be
 * called again with either value. Its first call reads the materials' colours before painting over
 * them; later calls with false paint those back. The bars and the badge are not read: their
 * ordinary colours come from UiPalette.
 */
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Swaps the two climbers' colours and their bars between the game's own palette and one that
/// colour-blind players tell apart (blue against orange, with yellow and vermilion arms).
/// </summary>
public sealed class PaletteScr : Behaviour
{
    public Slider? _playerBar;
    public Slider? _rivalBar;
    public Image? _levelBadge;
    /// <summary>
    /// Fill the four lists before the first Apply: one still empty then is remembered as white, and
    /// Apply(false) would paint materials added later white.
    /// </summary>
    public Material[] _playerBody = [];
    public Material[] _playerArms = [];
    public Material[] _rivalBody = [];
    public Material[] _rivalArms = [];

    public static readonly Color SafePlayer = Color.FromHex("#E69F00");
    public static readonly Color SafePlayerArms = Color.FromHex("#0072B2");
    public static readonly Color SafeRival = Color.FromHex("#56B4E9");
    public static readonly Color SafeRivalArms = Color.FromHex("#D55E00");

    private Color _playerBodyOwn, _playerArmsOwn, _rivalBodyOwn, _rivalArmsOwn;
    private bool _kept;

    public bool ColourBlind { get; private set; }

    public void Apply(bool colourBlind)
    {
        // Read once only: a second reading after Apply(true) would keep the safe colours as the
        // game's own.
        if (!_kept)
        {
            _kept = true;
            _playerBodyOwn = First(_playerBody);
            _playerArmsOwn = First(_playerArms);
            _rivalBodyOwn = First(_rivalBody);
            _rivalArmsOwn = First(_rivalArms);
        }
        ColourBlind = colourBlind;
        var player = colourBlind ? SafePlayer : UiPalette.PlayerOrange;
        var rival = colourBlind ? SafeRival : UiPalette.RivalViolet;
        if (_playerBar is not null) _playerBar.Color = player;
        if (_rivalBar is not null) _rivalBar.Color = rival;
        if (_levelBadge is not null) _levelBadge.Color = player;
        Paint(_playerBody, colourBlind ? SafePlayer : _playerBodyOwn);
        Paint(_playerArms, colourBlind ? SafePlayerArms : _playerArmsOwn);
        Paint(_rivalBody, colourBlind ? SafeRival : _rivalBodyOwn);
        Paint(_rivalArms, colourBlind ? SafeRivalArms : _rivalArmsOwn);
    }

    /// <summary>
    /// The first material speaks for its whole list, so even Apply(false) gives the others its
    /// colour.
    /// </summary>
    private static Color First(Material[] materials) => materials.Length > 0 ? materials[0].Color : Color.White;

    private static void Paint(Material[] materials, Color color)
    {
        foreach (var m in materials) m.Color = color;
    }
}
