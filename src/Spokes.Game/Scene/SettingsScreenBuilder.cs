/*
 * Builds the settings screen once, as a tree of objects under the canvas root, and wires its
 * buttons to the scripts that act on them. Build makes the dim and the card, then three pages on
 * it: the choices, the key list and the reset question, of which only the choices start active.
 * Small helpers nest to make the parts: Switch and Choice dress up a Row, Row and Volume start
 * from a RowBox, and all of them end in Element. Rows gather in one list that is copied into a
 * CardPage, and the pages go to the CardColumnsScr on the card. One dictionary, passed through the
 * helpers, collects buttons by id for the caller.
 */
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>What the settings screen builder made.</summary>
public sealed class SettingsRefs
{
    public required SettingsScreenScr Screen { get; init; }
    public required UiAnimator Animator { get; init; }
    public required VolumeSliderScr Music { get; init; }
    public required VolumeSliderScr Effects { get; init; }
    public required PaletteScr Palette { get; init; }

    /// <summary>The screen's buttons by the names a player reads on them.</summary>
    public required IReadOnlyDictionary<string, Button> Buttons { get; init; }
}

/// <summary>
/// The settings screen: a card of rows over a dim, centred, shrunk to fit a short window. The
/// mute and ghost buttons of the settings group move onto the card, and the card shows and hides
/// with the settings toggle as they do.
/// </summary>
public static class SettingsScreenBuilder
{
    /// <summary>
    /// Width of one column and the base for other widths: row boxes and default labels are 100
    /// narrower (840), and the key lines and reset detail 80 narrower (860).
    /// </summary>
    public const float CardWidth = 940f;
    private const float RowHeight = 92f;
    private const float RowGap = 16f;
    private const float TextSize = 46f;

    /// <summary>
    /// Percentages, not factors: the chosen value is stored as it stands and divided by 100 for the
    /// canvas, so 115 becomes 1.15.
    /// </summary>
    public static readonly int[] UiScales = [75, 90, 100, 115, 130, 150];

    /// <summary>
    /// Needs a Canvas on root, and under group a child named "Ghost Button" with a RectTransform; a
    /// missing "Mute Button" is tolerated. Group is taken from its present parent and moved onto
    /// the card, so it must exist before this call. Volumes may be null and is handed on as it is.
    /// </summary>
    public static SettingsRefs Build(Scene scene, GameObject root, ButtonToggleScr toggle, ButtonMuteScr mute, GameObject group, Slider playerBar, Slider rivalBar, Image levelBadge, AudioVolumes? volumes)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        // Kept in a local because the UiScale row's action captures it and sets its scale long
        // after Build has returned.
        var canvas = root.GetComponent<Canvas>()!;
        var buttons = new Dictionary<string, Button>(StringComparer.Ordinal);

        var screen = Element(root, "Settings Screen", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var animator = screen.AddComponent<UiAnimator>();
        // Appends to the animators already listed, or starts a list when there is none, so that
        // the mute button's earlier ones are kept.
        mute._animatorsShow = [.. mute._animatorsShow ?? [], animator];
        // The dim takes every tap outside the card: one there closes the screen.
        var dim = screen.AddComponent<Image>();
        dim.Color = UiPalette.Shade;
        var dimButton = screen.AddComponent<Button>();

        // Sized by its columns, one or two as the window's room asks.
        var card = Element(screen, "Card", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(CardWidth, CardWidth));
        var face = card.AddComponent<Image>();
        face.Color = UiPalette.Cream;
        face.CornerRadius = 60f;
        face.Shadow = true;
        var columns = card.AddComponent<CardColumnsScr>();
        columns._columnWidth = CardWidth;
        columns._gap = RowGap;
        // In a tall window the gear stays over the card, up in the level bar's corner (128 units
        // from 36 under the top, and a little room): it closes the screen again. The card's heading
        // may stand beside it.
        card.AddComponent<FitInParentScr>()._topWhenTall = 140f;
        // Made before the rows because the buttons below bind to its methods; its own fields are
        // filled at the end, once the pages exist.
        var scr = screen.AddComponent<SettingsScreenScr>();
        dimButton.OnClick.Bind(scr, nameof(SettingsScreenScr.Close));

        var choices = Element(card, "Choices", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Shared by two pages in turn: Add fills it for the choices, it is copied into a page,
        // cleared, and filled again with the key lines. The order of the Add calls is the order of
        // the rows in the page.
        var rows = new List<RectTransform>();
        RectTransform Add(GameObject row)
        {
            var rect = row.GetComponent<RectTransform>()!;
            rows.Add(rect);
            return rect;
        }

        // Not passed through Add: a page takes its title and its closing button apart from its
        // rows.
        var title = Label(choices, SettingsTexts.Title, Vector2.Zero, 64f).GetComponent<RectTransform>()!;
        var music = Volume(choices, SettingsTexts.Music, PlayerSettings.MusicVolume, volumes, out var musicRow);
        Add(musicRow);
        var effects = Volume(choices, SettingsTexts.Effects, PlayerSettings.EffectsVolume, volumes, out var effectsRow);
        Add(effectsRow);

        // The Parts' mute and ghost buttons, side by side on the card with their names.
        var icons = Add(RowBox(choices, "Sound Row", 128f));
        group.Transform.SetParent(icons.Transform);
        // The row reads button, name, button, name. The group sits at -330 and the ghost button is
        // offset 420 inside it, which with centred anchors puts it at 90; the names at -160 and
        // 260 are then each 170 to the right of their button. Moving the group moves the ghost
        // button but not the names.
        group.GetComponent<RectTransform>()!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-330, 0), new Vector2(128, 128));
        var ghost = group.Transform.Find("Ghost Button")!.GameObject;
        ghost.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(420, 0);
        // Cream on the cream card: a rim shows where each round button is.
        foreach (var round in new[] { group.Transform.Find("Mute Button")?.GameObject.GetComponent<Image>(), ghost.GetComponent<Image>() })
        {
            if (round is null) continue;
            round.OutlineColor = UiPalette.Ink.WithAlpha(0.35f);
            round.OutlineWidth = 6f;
        }
        Label(icons.GameObject, SettingsTexts.Sound, new Vector2(-160, 0), TextSize, new Vector2(200, RowHeight), centred: true);
        Label(icons.GameObject, SettingsTexts.Ghost, new Vector2(260, 0), TextSize, new Vector2(200, RowHeight), centred: true);

        // Passes a read function because the display holds the state here, so the switch can ask
        // it rather than the stored setting.
        Add(Switch(choices, buttons, "Fullscreen", SettingsTexts.FullscreenOn, SettingsTexts.FullscreenOff, PlayerSettings.Fullscreen,
            (s, on) => s.Display.Fullscreen = on, read: s => s.Display.Fullscreen));
        // Its values are sizes packed into one int by Pack; the lambdas unpack them with a shift
        // for the width and a mask for the height, and must change together with it.
        Add(Choice(choices, buttons, "WindowSize",
            s => WindowSizeValues(s.Display),
            s => Pack(s.Display.WindowSize),
            (s, v) => s.Display.SetWindowSize(v >> 16, v & 0xFFFF),
            (s, label, v) =>
            {
                // In fullscreen the row shows a fixed text in place of the chosen width and
                // height.
                if (s.Display.Fullscreen) label.Key = SettingsTexts.WindowFull;
                else label.SetKey(SettingsTexts.WindowSize, v >> 16, v & 0xFFFF);
            }));
        Add(Switch(choices, buttons, "SmoothEdges", SettingsTexts.SmoothOn, SettingsTexts.SmoothOff, PlayerSettings.SmoothEdges,
            (s, on) => s.Display.SmoothEdges = on, read: s => s.Display.SmoothEdges));
        Add(Choice(choices, buttons, "UiScale",
            _ => UiScales,
            s => PlayerSettings.UiScale.Read(s.Settings),
            (s, v) =>
            {
                // Saves only when Write returns true, while the canvas takes the scale either way.
                if (PlayerSettings.UiScale.Write(s.Settings, v)) s.Settings.Save();
                canvas.UiScale = v / 100f;
            },
            (_, label, v) => label.SetKey(SettingsTexts.UiScale, v)));
        // The row's action runs only on a choice, so the stored scale is applied here once for the
        // start: 90 gives 0.9.
        canvas.UiScale = PlayerSettings.UiScale.Read(scene.Settings) / 100f;
        Add(Switch(choices, buttons, "ReducedMotion", SettingsTexts.ReducedMotionOn, SettingsTexts.ReducedMotionOff, PlayerSettings.ReducedMotion, null));
        // Must exist before the ColourBlind row, whose action captures it.
        var palette = screen.AddComponent<PaletteScr>();
        palette._playerBar = playerBar;
        palette._rivalBar = rivalBar;
        palette._levelBadge = levelBadge;
        Add(Switch(choices, buttons, "ColourBlind", SettingsTexts.ColourBlindOn, SettingsTexts.ColourBlindOff, PlayerSettings.ColourBlind, (_, on) => palette.Apply(on)));
        // The values are positions in Languages.All, since a choice row deals in ints; the code
        // and the native name are looked up from the position.
        Add(Choice(choices, buttons, "Language",
            _ => LanguageIndices,
            s => LanguageIndex(s.Texts.Language),
            (s, i) => Languages.Set(s, Languages.All[i].Code),
            (_, label, i) => label.SetKey(SettingsTexts.Language, Languages.All[i].NativeName)));
        var firstSteps = Row(choices, buttons, "FirstSteps", SettingsTexts.FirstSteps, out var firstStepsLabel);
        Add(firstSteps.GameObject);
        firstSteps.OnClick.Bind(scr, nameof(SettingsScreenScr.ShowFirstStepsAgain));
        var keysRow = Row(choices, buttons, "Keys", SettingsTexts.Keys, out _);
        Add(keysRow.GameObject);
        keysRow.OnClick.Bind(scr, nameof(SettingsScreenScr.ShowKeys));
        var reset = Row(choices, buttons, "ResetProgress", SettingsTexts.ResetProgress, out var resetLabel, UiPalette.RetryRed);
        Add(reset.GameObject);
        reset.OnClick.Bind(scr, nameof(SettingsScreenScr.AskReset));
        // Row makes its label ink-coloured, so white is set afterwards to read on the red face.
        resetLabel.Color = Color.White;
        var close = Pill(choices, buttons, "Close", SettingsTexts.Close, UiPalette.GoGreen, Vector2.Zero);
        close.OnClick.Bind(scr, nameof(SettingsScreenScr.Close));
        // The spread copies the rows, so clearing the list below leaves this page intact.
        var choicesPage = new CardPage(title, [.. rows], close.GetComponent<RectTransform>()!);

        var keys = Element(card, "Keys Page", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var keysTitle = Label(keys, SettingsTexts.Keys, Vector2.Zero, 64f).GetComponent<RectTransform>()!;
        rows.Clear();
        foreach (var line in SettingsTexts.KeyLines) Add(Label(keys, line, Vector2.Zero, 40f, new Vector2(CardWidth - 80, RowHeight)).GameObject);
        var back = Pill(keys, buttons, "KeysBack", SettingsTexts.Back, UiPalette.GoGreen, Vector2.Zero);
        back.OnClick.Bind(scr, nameof(SettingsScreenScr.ShowChoices));
        var keysPage = new CardPage(keysTitle, [.. rows], back.GetComponent<RectTransform>()!);
        keys.SetActive(false);

        var confirm = Element(card, "Reset Page", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var question = Label(confirm, SettingsTexts.ResetQuestion, Vector2.Zero, 72f).GetComponent<RectTransform>()!;
        var detail = Label(confirm, SettingsTexts.ResetDetail, Vector2.Zero, 40f, new Vector2(CardWidth - 80, 160)).GetComponent<RectTransform>()!;
        var answers = RowBox(confirm, "Reset Answers", 130f);
        var centre = new Vector2(0.5f);
        // The pills are 380 wide with centres 440 apart, which leaves a gap of 60 and a total of
        // 820 within the 840 of the row box. They pass a centre anchor because this row holds
        // them, where the other pills hang from the top of their page.
        Pill(answers, buttons, "ResetConfirm", SettingsTexts.ResetConfirm, UiPalette.RetryRed, new Vector2(-220, 0), centre).OnClick.Bind(scr, nameof(SettingsScreenScr.ConfirmReset));
        Pill(answers, buttons, "ResetKeep", SettingsTexts.ResetKeep, UiPalette.GoGreen, new Vector2(220, 0), centre).OnClick.Bind(scr, nameof(SettingsScreenScr.ShowChoices));
        confirm.SetActive(false);
        // Set last, when all three pages are built. The reset page has the detail text as its
        // single row and the pair of answers where the others have one button.
        columns._pages = [choicesPage, keysPage, new CardPage(question, [detail], answers.GetComponent<RectTransform>()!)];

        // Runs after the last Switch and Choice call, as those helpers do not know the screen; a
        // row added under choices later than this would be left without it.
        foreach (var row in choices.GetComponentsInChildren<SettingSwitchScr>(includeInactive: true)) row._screen = scr;
        foreach (var row in choices.GetComponentsInChildren<SettingChoiceScr>(includeInactive: true)) row._screen = scr;
        scr._toggle = toggle;
        scr._choices = choices;
        scr._keys = keys;
        scr._confirm = confirm;
        scr._firstStepsLabel = firstStepsLabel;
        return new SettingsRefs { Screen = scr, Animator = animator, Music = music, Effects = effects, Palette = palette, Buttons = buttons };
    }

    /// <summary>The window sizes on offer and the one in use, packed as width × 65536 + height.</summary>
    private static int[] WindowSizeValues(IDisplay display)
    {
        // Keeps the display's order, so a position in the result matches the same position in
        // WindowSizes; an empty list gives an empty array.
        var sizes = display.WindowSizes;
        var values = new int[sizes.Count];
        for (int i = 0; i < sizes.Count; i++) values[i] = Pack(sizes[i]);
        return values;
    }

    /// <summary>
    /// Width goes in the high 16 bits and height in the low 16: 1280 × 720 becomes 83886800, where
    /// &gt;&gt; 16 gives 1280 and &amp; 0xFFFF gives 720. The width stops at 32767 so the int stays
    /// non-negative and the shift brings the width back unchanged; negative sizes become 0.
    /// </summary>
    private static int Pack((int Width, int Height) size) => (Math.Clamp(size.Width, 0, 32767) << 16) | Math.Clamp(size.Height, 0, 65535);

    /// <summary>An empty row of the card, <paramref name="height"/> tall, for its parts; the card's columns place it.</summary>
    private static GameObject RowBox(GameObject parent, string name, float height) =>
        Element(parent, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(CardWidth - 100, height));

    /// <summary>
    /// Makes a row of name, slider and value, and returns the script on the slider; the row comes
    /// out separately so that the caller can Add it. The name serves both as text key and in the
    /// object names.
    /// </summary>
    private static VolumeSliderScr Volume(GameObject parent, string name, IntSetting setting, AudioVolumes? volumes, out GameObject row)
    {
        row = RowBox(parent, name + " Row", RowHeight);
        // From here on parent means the new row, so the parts below land inside it and their
        // offsets count from its centre.
        parent = row;
        Label(parent, name, new Vector2(-330, 0), TextSize, new Vector2(220, RowHeight), centred: true);
        var centre = new Vector2(0.5f);
        var go = Element(parent, name + " Slider", centre, centre, centre, new Vector2(60, 0), new Vector2(460, 44));
        var slider = go.AddComponent<Slider>();
        slider.Interactable = true;
        slider.RaycastTarget = true;
        slider.Color = UiPalette.StrokeBlue;
        slider.BackgroundColor = UiPalette.Ink.WithAlpha(0.2f);
        slider.HandleColor = UiPalette.FocusGold;
        // Made without a key, since its text is left to the VolumeSliderScr that receives it. The
        // slider ends at 60 + 230 = 290 and this box starts at 380 - 80 = 300, so a wider slider
        // would run into it.
        var value = Label(parent, null, new Vector2(380, 0), TextSize, new Vector2(160, RowHeight), centred: true);
        var scr = go.AddComponent<VolumeSliderScr>();
        scr._slider = slider;
        scr._value = value;
        scr._setting = setting;
        scr._volumes = volumes;
        return scr;
    }

    private static readonly int[] LanguageIndices = Enumerable.Range(0, Languages.All.Count).ToArray();

    /// <summary>
    /// Compares codes exactly, case included; a code that is not in the list gives 0, the first
    /// language, so the result can index Languages.All as long as that holds one entry.
    /// </summary>
    private static int LanguageIndex(string code)
    {
        for (int i = 0; i < Languages.All.Count; i++)
            if (Languages.All[i].Code == code) return i;
        return 0;
    }

    /// <summary>
    /// Turns a Row into an on/off button: the label starts without a key and the script gets both
    /// keys to pick from. Apply and read may be null, for a setting with nothing further to act on
    /// or no other source of its state.
    /// </summary>
    private static GameObject Switch(GameObject parent, Dictionary<string, Button> buttons, string id, string onKey, string offKey, IntSetting setting,
        Action<Scene, bool>? apply, Func<Scene, bool>? read = null)
    {
        var button = Row(parent, buttons, id, null, out var label);
        var scr = button.GameObject.AddComponent<SettingSwitchScr>();
        scr._label = label;
        scr._onKey = onKey;
        scr._offKey = offKey;
        scr._setting = setting;
        scr._apply = apply;
        scr._read = read;
        button.OnClick.Bind(scr, nameof(SettingSwitchScr.Toggle));
        return button.GameObject;
    }

    /// <summary>
    /// Turns a Row into a button that steps through values on a tap. The ints mean nothing to this
    /// helper: values, current, choose and show must agree on their encoding, as packed sizes,
    /// percentages or list positions.
    /// </summary>
    private static GameObject Choice(GameObject parent, Dictionary<string, Button> buttons, string id,
        Func<Scene, IReadOnlyList<int>> values, Func<Scene, int> current, Action<Scene, int> choose, Action<Scene, Text, int> show)
    {
        var button = Row(parent, buttons, id, null, out var label);
        var scr = button.GameObject.AddComponent<SettingChoiceScr>();
        scr._label = label;
        scr._values = values;
        scr._current = current;
        scr._choose = choose;
        scr._show = show;
        button.OnClick.Bind(scr, nameof(SettingChoiceScr.Next));
        return button.GameObject;
    }

    /// <summary>
    /// The whole row is the button, with a corner radius of half its height (46 of 92) for round
    /// ends. It is filed under id, which must be unique: a repeated id would replace the earlier
    /// button in the dictionary.
    /// </summary>
    private static Button Row(GameObject parent, Dictionary<string, Button> buttons, string id, string? text, out Text label, Color? color = null)
    {
        var go = RowBox(parent, id + " Row", RowHeight);
        var face = go.AddComponent<Image>();
        face.Color = color ?? UiPalette.Ink.WithAlpha(0.08f);
        face.CornerRadius = RowHeight / 2;
        var button = go.AddComponent<Button>();
        label = Label(go, text, Vector2.Zero, TextSize, new Vector2(CardWidth - 140, RowHeight), centred: true);
        buttons[id] = button;
        return button;
    }

    /// <summary>
    /// Shares the dictionary with Row, so its ids must differ from the row ids too. Without an
    /// anchor it hangs from the top centre of its parent. The radius of 55 is half the height of
    /// 110; change both together.
    /// </summary>
    private static Button Pill(GameObject parent, Dictionary<string, Button> buttons, string id, string text, Color color, Vector2 at, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 1f);
        var go = Element(parent, id + " Button", a, a, new Vector2(0.5f), at, new Vector2(380, 110));
        var face = go.AddComponent<Image>();
        face.Color = color;
        face.CornerRadius = 55f;
        face.Shadow = true;
        var button = go.AddComponent<Button>();
        var label = Label(go, text, Vector2.Zero, 56f, new Vector2(360, 110), centred: true);
        label.Color = Color.White;
        buttons[id] = button;
        return button;
    }

    /// <summary>
    /// Centred chooses the anchor, the parent's centre or its top centre, and does not set the
    /// text's alignment. A null key leaves the wording to a script.
    /// </summary>
    private static Text Label(GameObject parent, string? key, Vector2 at, float size, Vector2? box = null, bool centred = false)
    {
        var anchor = centred ? new Vector2(0.5f) : new Vector2(0.5f, 1f);
        var go = Element(parent, "Text", anchor, anchor, new Vector2(0.5f), at, box ?? new Vector2(CardWidth - 100, RowHeight));
        var label = go.AddComponent<Text>();
        label.Key = key;
        label.FontSize = size;
        label.Color = UiPalette.Ink;
        return label;
    }

    /// <summary>
    /// The common base of the screen's parts: the object is parented first and its RectTransform
    /// added before it is set. The screen and its pages pass anchors from (0, 0) to (1, 1) with
    /// zero size to span their parent.
    /// </summary>
    private static GameObject Element(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var rect = new RectTransform();
        go.AddComponent(rect);
        rect.Set(anchorMin, anchorMax, pivot, position, size);
        return go;
    }
}
