using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>What the interface builder made, for the other builders and for scripts and tests.</summary>
public sealed class UiRefs
{
    public required Canvas Canvas { get; init; }
    public required DrawArmScr DrawPanel { get; init; }
    public required TimeScr TimeControl { get; init; }
    public required PrePlayTextScr PrePlayPrompt { get; init; }

    /// <summary>The player's progress bar.</summary>
    public required Slider PlayerLvlSlider { get; init; }

    /// <summary>The rival's progress bar, on <see cref="G_MultilayerLvlSlider"/>.</summary>
    public required Slider MultilayerLvlSlider { get; init; }

    /// <summary>The object carrying the rival's bar: the level builder shows it only on generated levels.</summary>
    public required GameObject G_MultilayerLvlSlider { get; init; }

    /// <summary>The current level's number, at the left end of the bars.</summary>
    public required Text LvlText { get; init; }

    /// <summary>The next level's number, at the right end of the bars.</summary>
    public required Text LvlNextText { get; init; }

    public required ButtonSetStateScr StartButton { get; init; }
    public required ButtonSetStateScr RetryButton { get; init; }
    public required ButtonSetStateScr NextLevelButton { get; init; }
    public required ButtonToggleScr SettingsToggle { get; init; }
    public required ButtonMuteScr MuteButton { get; init; }

    /// <summary>The ghosts switch, in the settings group under the mute button.</summary>
    public required GhostToggleScr GhostToggle { get; init; }

    /// <summary>The "Replay" button of the Finish and Lost screens.</summary>
    public required ReplayButtonScr ReplayButton { get; init; }

    /// <summary>The race clock with its texts: small during the race, the time and the best on the Finish and Lost screens.</summary>
    public required RaceClockScr RaceClock { get; init; }

    /// <summary>The keys' way through the interface (the focus ring, Submit, Back).</summary>
    public required FocusScr Focus { get; init; }

    /// <summary>The result's texts and buttons stand in it: the middle of a tall window, down the left side of a wide one.</summary>
    public required GameObject ResultColumn { get; init; }

    /// <summary>Lays the interface out for a tall or a wide window, and frames the camera for it.</summary>
    public required ScreenShapeScr Shape { get; init; }

    /// <summary>The first steps shown on level 1 until level 2 is won.</summary>
    public required FirstStepsScr FirstSteps { get; init; }

    /// <summary>The pen the arrows and the stick draw with.</summary>
    public required PenScr Pen { get; init; }

    /// <summary>The settings screen the gear opens.</summary>
    public required SettingsRefs Settings { get; init; }

    /// <summary>
    /// The buttons by the names a player reads on them: "Play", "Retry", "Next", "Settings",
    /// "Mute", "Ghosts", "Replay", and the settings screen's rows ("Fullscreen", "WindowSize",
    /// "SmoothEdges", "UiScale", "ReducedMotion", "ColourBlind", "FirstSteps", "Keys",
    /// "ResetProgress", "Close", "KeysBack", "ResetConfirm", "ResetKeep").
    /// </summary>
    public required IReadOnlyDictionary<string, Button> Buttons { get; init; }
}

/// <summary>
/// Builds the interface on a portrait canvas of 1080 x 1920 units: the level bar at the top, the
/// settings toggle with its mute button, the state buttons and texts of the flow (Menu → Start,
/// Lost → Retry, Finish → Next level), the pre-play prompt, and the drawing panel across the
/// lower part of the screen, with the slow-motion control that follows it.
/// </summary>
public static class UiBuilder
{
    public const float PanelWidth = 1000f;
    public const float PanelHeight = 500f;
    public const int PanelMaxPoints = 150;

    // The layout keeps to the edges, so a larger interface (fewer canvas units between them)
    // still fits: buttons and the win's texts stand up from the foot, the loss's texts hang from
    // the top, under the level bar. Heights are from the edge each keeps to.
    private static readonly Vector2 Foot = new(0.5f, 0f);
    private static readonly Vector2 Head = new(0.5f, 1f);
    private const float ButtonHeight = 400f;
    private const float LostTitleHeight = -440f;

    // The win view has the climber high under the gate: its title sits below, on the ground.
    private const float FinishTitleHeight = 830f;

    // The race cameras frame the climbers a little above the middle: the count stands over them,
    // from a share of the height (where the camera puts them), its foot clear of "Draw the arms".
    private const float CountFoot = 0.5625f;
    private const float CountAcrossWide = 0.62f;

    /// <summary>
    /// Builds the interface into <paramref name="scene"/>; muting silences <paramref name="mixerGroup"/>
    /// when one is given, and with <paramref name="volumes"/> the mute button starts as stored and stores its choice.
    /// </summary>
    public static UiRefs Build(Scene scene, AudioMixerGroup? mixerGroup = null, AudioVolumes? volumes = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
        var canvas = root.AddComponent<Canvas>();
        // The canvas fills the window: a wide window puts the bar and the gear in its corners.
        canvas.Expand = true;
        // The least room the layout holds in: the largest interface in a 16:9 window, either way up.
        canvas.MinimumSize = new Vector2(720, 1280);

        var panel = BuildPanel(root);
        var prompt = BuildPrompt(root);
        var title = BuildTitleCard(root);
        var start = BuildStartButton(root, out var playButton);
        var column = Element(root, "Result Column", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        StateText(column, "Lost Text", "result.lost", Head, new Vector2(0, LostTitleHeight), State.Lost);
        var retry = PillButton(column, "Retry Button", "button.retry", UiPalette.RetryRed, new Vector2(0, ButtonHeight), State.Retry, State.Lost, out var retryButton);
        StateText(column, "Finish Text", "result.finish", Foot, new Vector2(0, FinishTitleHeight), State.Finish);
        var next = PillButton(column, "Next Button", "button.next_level", UiPalette.GoGreen, new Vector2(0, ButtonHeight), State.NextLevel, State.Finish, out var nextButton);
        var bar = BuildLevelBar(root);
        var settings = BuildSettings(root, mixerGroup, volumes, out var settingsButton, out var muteButton, out var ghostToggle, out var ghostButton);
        var clock = BuildRaceClock(root, column);
        var replay = BuildReplayButton(column, out var replayButton);
        var stack = column.AddComponent<FinishStackScr>();
        stack._items =
        [
            column.Transform.Find("Finish Text")!.GameObject.GetComponent<RectTransform>()!,
            clock._result!,
            next.GetComponent<RectTransform>()!,
            replay.GetComponent<RectTransform>()!,
        ];
        stack._heights = [FinishTitleHeight, FinishResultPosition.Y, ButtonHeight, ReplayButtonHeight];
        next.GameObject.AddComponent<FitInWidthScr>();
        replay.GameObject.AddComponent<FitInWidthScr>();
        start.GameObject.AddComponent<FocusFrame>()._frame = start.Transform.Find("Play")!.GameObject.GetComponent<RectTransform>();
        title._settings = settings.Toggle;
        var group = root.Transform.Find("Settings Group")!.GameObject;
        var badge = bar.Level.Transform.Parent!.GameObject.GetComponent<Image>()!;
        var screen = SettingsScreenBuilder.Build(scene, root, settings.Toggle, settings.Mute, group, bar.Player, bar.Rival, badge, volumes);
        var firstSteps = FirstStepsBuilder.Build(panel);
        var input = InputBuilder.Build(root, panel, [playButton, nextButton, retryButton]);
        var shape = root.AddComponent<ScreenShapeScr>();
        shape._canvas = canvas;
        foreach (var fit in root.GetComponentsInChildren<FitUnderBarScr>(includeInactive: true)) fit._shape = shape;
        shape._resultColumn = column.GetComponent<RectTransform>();
        shape._settings = settings.Toggle;
        shape._gear = settingsButton.GetComponent<RectTransform>();
        shape._bar = bar.Player.Transform.Parent!.GameObject;
        var raceTime = clock.Transform.Find("Race Time")!.GameObject.GetComponent<RectTransform>()!;
        shape._places =
        [
            new ShapePlace(bar.Player.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(0f, 1f), new Vector2(36, -36)),
            new ShapePlace(settingsButton.GetComponent<RectTransform>()!, new Vector2(1f, 1f), new Vector2(-36, -220), new Vector2(1f, 1f), new Vector2(-36, -36)),
            new ShapePlace(raceTime, new Vector2(0.5f, 1f), new Vector2(0, RaceClockHeight), new Vector2(0f, 1f), new Vector2(1070, -70)),
            // A wide window's race view has the climber left of the middle: the count stands to its right.
            new ShapePlace(prompt.GetComponent<RectTransform>()!, new Vector2(0.5f, CountFoot), Vector2.Zero, new Vector2(CountAcrossWide, CountFoot), Vector2.Zero, new Vector2(0.5f, 0f)),
        ];
        input.Focus._modal = screen.Animator;
        input.Focus._closeModal = screen.Screen.Back;
        var buttons = new Dictionary<string, Button>(StringComparer.Ordinal)
        {
            ["Play"] = playButton,
            ["Retry"] = retryButton,
            ["Next"] = nextButton,
            ["Settings"] = settingsButton,
            ["Mute"] = muteButton,
            ["Ghosts"] = ghostButton,
            ["Replay"] = replayButton,
        };
        foreach (var (name, button) in screen.Buttons) buttons[name] = button;

        var time = new GameObject("Time Control");
        // Its base step (0.01 s) is the game's physics step at full speed.
        var timeScr = time.AddComponent<TimeScr>();

        panel._canvas = canvas;
        scene.Add(root);
        scene.Add(time);

        return new UiRefs
        {
            Canvas = canvas,
            DrawPanel = panel,
            TimeControl = timeScr,
            PrePlayPrompt = prompt,
            PlayerLvlSlider = bar.Player,
            MultilayerLvlSlider = bar.Rival,
            G_MultilayerLvlSlider = bar.Rival.GameObject,
            LvlText = bar.Level,
            LvlNextText = bar.NextLevel,
            StartButton = start,
            RetryButton = retry,
            NextLevelButton = next,
            SettingsToggle = settings.Toggle,
            MuteButton = settings.Mute,
            GhostToggle = ghostToggle,
            RaceClock = clock,
            ReplayButton = replay,
            Focus = input.Focus,
            FirstSteps = firstSteps,
            Shape = shape,
            ResultColumn = column,
            Pen = input.Pen,
            Settings = screen,
            Buttons = buttons,
        };
    }

    private static DrawArmScr BuildPanel(GameObject root)
    {
        var pivot = new Vector2(0.5f, 0f);
        var go = Element(root, "Drawing Panel", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), pivot, new Vector2(0, 40), new Vector2(PanelWidth, PanelHeight));
        go.AddComponent<FitInWidthScr>();
        var face = go.AddComponent<Image>();
        face.Color = Color.White.WithAlpha(0.32f);
        face.CornerRadius = 56f;
        face.OutlineColor = Color.White.WithAlpha(0.85f);
        face.OutlineWidth = 8f;
        var animator = go.AddComponent<UiAnimator>();

        var hint = Element(go, "Hint", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-80, -60));
        // White with its shadow, as every text over the course: it must read during the race.
        var hintText = AddText(hint, ArmsHintScr.DrawText, 56f, Color.White);
        // The warning is a sentence: in some languages it takes two lines of the panel.
        hintText.Wrap = true;
        var hintScr = hint.AddComponent<ArmsHintScr>();
        hintScr._text = hintText;
        hintScr._panelFace = face;
        // Arms must reach half a body past the body to touch the ground and push.
        hintScr._minReach = 1.5f * ClimberBuilder.BodyRadius / ClimberBuilder.MaxArmLength;

        // The line shares the panel's local frame: it fills the panel with the same pivot.
        var line = Element(go, "Line", Vector2.Zero, Vector2.One, pivot, Vector2.Zero, Vector2.Zero);
        var polyline = line.AddComponent<UiPolyline>();
        polyline.Color = UiPalette.StrokeBlue;
        polyline.Thickness = 26f;

        var begin = Marker(go, "Begin Point", UiPalette.GoGreen, 60f);
        var end = Marker(go, "End Point", UiPalette.PlayerOrange, 70f);

        var panel = go.AddComponent<DrawArmScr>();
        panel._ratio = PanelWidth / PanelHeight;
        panel._maxPoints = PanelMaxPoints;
        panel._rectTransform = go.GetComponent<RectTransform>()!;
        panel._lineRenderer = polyline;
        panel._pointBegin = begin;
        panel._pointEnd = end;
        panel._animator = animator;
        return panel;
    }

    /// <summary>A white-rimmed disc of <paramref name="color"/> that lets the pointer through.</summary>
    private static void AddRing(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = color;
        image.OutlineColor = Color.White;
        image.OutlineWidth = 8f;
        image.Shadow = true;
        image.RaycastTarget = false;
    }

    private static GameObject Marker(GameObject panel, string name, Color color, float size)
    {
        var go = Element(panel, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        AddRing(go, color);
        go.SetActive(false);
        return go;
    }

    private static PrePlayTextScr BuildPrompt(GameObject root)
    {
        var drawArms = Element(root, "Draw Arms Text", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0, 640), new Vector2(1000, 140));
        var drawArmsText = AddText(drawArms, null, 96f, Color.White);
        drawArms.AddComponent<FitInWidthScr>();

        // High in the sky, between the level bar and the climbers, so the count never hides them.
        var countAnchor = new Vector2(0.5f, CountFoot);
        var box = Element(root, "Prompt", countAnchor, countAnchor, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(700, 360));
        box.AddComponent<FitUnderBarScr>();
        var animator = box.AddComponent<UiAnimator>();
        animator.Mode = UiShowMode.Trigger;
        var textGo = Element(box, "Prompt Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        textGo.Transform.LocalScale = Vector3.Zero;
        // A dark pill under the count, grown with it, keeps it legible over the sky and the hills.
        var backing = textGo.AddComponent<Image>();
        backing.Color = UiPalette.Ink.WithAlpha(0.55f);
        backing.CornerRadius = 180f;
        backing.RaycastTarget = false;
        var text = AddText(textGo, null, 280f, Color.White);

        var prompt = box.AddComponent<PrePlayTextScr>();
        prompt._animatorText = animator;
        prompt._rectTransform = textGo.GetComponent<RectTransform>()!;
        prompt._text = text;
        prompt.Draw_ArmsText = drawArmsText;
        prompt._texts = ["count.3", "count.2", "count.1", "count.go"];
        return prompt;
    }

    /// <summary>The game's name, large, high over the first menu.</summary>
    private static TitleCardScr BuildTitleCard(GameObject root)
    {
        // Its foot at a share of the height, over the menu's climber: it grows and shrinks upward from there.
        var at = new Vector2(0.5f, 1f - TitleCardScr.FootShare);
        var go = Element(root, "Title Card", at, at, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(720, 240));
        go.AddComponent<CanvasGroup>();
        // Where not even half of it fits under the bar and the gear, it leaves the climber in view.
        go.AddComponent<FitUnderBarScr>()._least = 0.45f;
        var ribbon = go.AddComponent<Image>();
        ribbon.Color = UiPalette.Ink.WithAlpha(0.5f);
        ribbon.CornerRadius = 120f;
        ribbon.RaycastTarget = false;
        AddText(go, "menu.title", 180f, Color.White);
        return go.AddComponent<TitleCardScr>();
    }

    private static ButtonSetStateScr BuildStartButton(GameObject root, out Button button)
    {
        // The whole screen is the button in the menu: any tap starts the level.
        var go = Element(root, "Start Button", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        go.AddComponent<Image>().Color = Color.Clear;
        var animator = go.AddComponent<UiAnimator>();
        button = go.AddComponent<Button>();

        var pill = Element(go, "Play", Foot, Foot, new Vector2(0.5f), new Vector2(0, ButtonHeight + 150), new Vector2(560, 200));
        var face = pill.AddComponent<Image>();
        face.Color = UiPalette.GoGreen;
        face.CornerRadius = 100f;
        face.Shadow = true;
        face.RaycastTarget = false;
        AddText(pill, "menu.play", 110f, Color.White);
        var tap = Element(go, "Tap To Play", Foot, Foot, new Vector2(0.5f), new Vector2(0, ButtonHeight - 40), new Vector2(900, 100));
        tap.AddComponent<FitInWidthScr>();
        // The desktop's words for the menu's tap (the game has no touch-screen build).
        AddText(tap, "menu.click_or_enter", 64f, Color.White);

        return StateButton(go, button, animator, State.Start, State.Menu);
    }

    private static ButtonSetStateScr PillButton(GameObject root, string name, string labelKey, Color color, Vector2 position, State target, State activeIn, out Button button)
    {
        var go = Element(root, name, Foot, Foot, new Vector2(0.5f), position, new Vector2(560, 190));
        var face = go.AddComponent<Image>();
        face.Color = color;
        face.CornerRadius = 95f;
        face.Shadow = true;
        var animator = go.AddComponent<UiAnimator>();
        button = go.AddComponent<Button>();
        var text = Element(go, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        AddText(text, labelKey, 96f, Color.White);
        return StateButton(go, button, animator, target, activeIn);
    }

    private static ButtonSetStateScr StateButton(GameObject go, Button button, UiAnimator animator, State target, State activeIn)
    {
        var scr = go.AddComponent<ButtonSetStateScr>();
        scr._setState = target;
        scr._statesWhenActive = [activeIn];
        scr._animators = [animator];
        button.OnClick.Bind(scr, nameof(ButtonSetStateScr.OnClick));
        return scr;
    }

    private static void StateText(GameObject root, string name, string key, Vector2 anchor, Vector2 position, State shownIn)
    {
        var go = Element(root, name, anchor, anchor, new Vector2(0.5f), position, new Vector2(880, 170));
        go.AddComponent<FitInWidthScr>();
        // A soft ribbon behind the title keeps it readable over the gate, the confetti and the sky.
        var ribbon = go.AddComponent<Image>();
        ribbon.Color = UiPalette.Ink.WithAlpha(0.45f);
        ribbon.CornerRadius = 85f;
        ribbon.RaycastTarget = false;
        AddText(go, key, 100f, Color.White);
        go.AddComponent<ShowTextOnState>()._statesWhenActive = [shownIn];
    }

    private static (Slider Player, Slider Rival, Text Level, Text NextLevel) BuildLevelBar(GameObject root)
    {
        var bar = Element(root, "Level Bar", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(1000, 160));
        bar.AddComponent<FitInWidthScr>()._margin = 36f;
        var level = Badge(bar, "Level", new Vector2(-430, 0), UiPalette.PlayerOrange);
        var next = Badge(bar, "Next Level", new Vector2(430, 0), UiPalette.Ink);

        var player = Element(bar, "Player Progress", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 26), new Vector2(700, 48));
        var playerSlider = player.AddComponent<Slider>();
        playerSlider.Color = UiPalette.PlayerOrange;
        playerSlider.BackgroundColor = UiPalette.Ink.WithAlpha(0.35f);
        playerSlider.HandleColor = Color.White;

        var rival = Element(bar, "Rival Progress", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -34), new Vector2(700, 30));
        var rivalSlider = rival.AddComponent<Slider>();
        rivalSlider.Color = UiPalette.RivalViolet;
        rivalSlider.BackgroundColor = UiPalette.Ink.WithAlpha(0.3f);
        rivalSlider.HandleColor = Color.White;
        return (playerSlider, rivalSlider, level, next);
    }

    private static Text Badge(GameObject bar, string name, Vector2 position, Color color)
    {
        var go = Element(bar, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(124, 124));
        AddRing(go, color);
        var label = Element(go, "Number", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return AddText(label, null, 64f, Color.White);
    }

    private static (ButtonToggleScr Toggle, ButtonMuteScr Mute) BuildSettings(
        GameObject root, AudioMixerGroup? mixerGroup, AudioVolumes? volumes, out Button settingsButton, out Button muteButton, out GhostToggleScr ghostToggle, out Button ghostButton)
    {
        var corner = new Vector2(1f, 1f);
        var gear = Element(root, "Settings Button", corner, corner, corner, new Vector2(-36, -220), new Vector2(128, 128));
        var gearFace = gear.AddComponent<Image>();
        gearFace.Shape = ImageShape.Circle;
        gearFace.Color = UiPalette.Cream;
        gearFace.Shadow = true;
        Icon(gear, "Gear", ImageShape.Gear, UiPalette.Ink, 84f);
        settingsButton = gear.AddComponent<Button>();
        var toggle = gear.AddComponent<ButtonToggleScr>();
        settingsButton.OnClick.Bind(toggle, nameof(ButtonToggleScr.ChangeState));

        var group = Element(root, "Settings Group", corner, corner, corner, new Vector2(-36, -370), new Vector2(128, 128));
        var groupAnimator = group.AddComponent<UiAnimator>();
        var mute = Element(group, "Mute Button", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var muteFace = mute.AddComponent<Image>();
        muteFace.Shape = ImageShape.Circle;
        muteFace.Color = UiPalette.Cream;
        muteFace.Shadow = true;
        Icon(mute, "Speaker", ImageShape.Speaker, UiPalette.Ink, 80f);
        var indicator = Icon(mute, "Mute Indicator", ImageShape.Slash, UiPalette.RetryRed, 96f);
        var indicatorAnimator = indicator.AddComponent<UiAnimator>();
        muteButton = mute.AddComponent<Button>();
        var muteScr = mute.AddComponent<ButtonMuteScr>();
        muteScr._buttonSettings = toggle;
        muteScr._animatorsShow = [groupAnimator];
        muteScr._animatorMute = indicatorAnimator;
        // The toggle starts from the scene's value, which is the player's stored choice.
        muteScr._originalState = volumes?.Muted ?? false;
        muteButton.OnClick.Bind(muteScr, nameof(ButtonToggleScr.ChangeState));
        var silencer = mute.AddComponent<MuteAudioScr>();
        silencer._toggle = muteScr;
        silencer._mixerGroup = mixerGroup;
        silencer._volumes = volumes;

        // Under the mute button, in the same group: it shows and hides with the settings.
        var ghost = Element(group, "Ghost Button", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -150), new Vector2(128, 128));
        var ghostFace = ghost.AddComponent<Image>();
        ghostFace.Shape = ImageShape.Circle;
        ghostFace.Color = UiPalette.Cream;
        ghostFace.Shadow = true;
        var ghostIcon = Icon(ghost, "Ghost Icon", ImageShape.Circle, UiPalette.GhostBlue, 72f);
        var ghostLabel = Element(ghostIcon, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        AddText(ghostLabel, "settings.ghost", 30f, UiPalette.Ink).Shadow = false;
        var ghostOff = Icon(ghost, "Ghost Off Indicator", ImageShape.Slash, UiPalette.RetryRed, 96f);
        ghostButton = ghost.AddComponent<Button>();
        ghostToggle = ghost.AddComponent<GhostToggleScr>();
        ghostToggle._offIndicator = ghostOff;
        ghostButton.OnClick.Bind(ghostToggle, nameof(ButtonToggleScr.ChangeState));
        return (toggle, muteScr);
    }

    // Heights of the race clock: under the level bar in the race; on the result screens, between
    // the title and the button (up from the foot on a win, down from the top on a loss).
    private const float RaceClockHeight = -190f;
    // The time with its "New best!" beside it, the best under them, all clear of the buttons.
    private static readonly Vector2 FinishResultPosition = new(0, 630f);
    private static readonly Vector2 LostResultPosition = new(0, -630f);

    // Under the Retry and Next buttons, above the lower banner.
    private const float ReplayButtonHeight = 230f;

    private static ReplayButtonScr BuildReplayButton(GameObject root, out Button button)
    {
        var go = Element(root, "Replay Button", Foot, Foot, new Vector2(0.5f), new Vector2(0, ReplayButtonHeight), new Vector2(420, 130));
        var face = go.AddComponent<Image>();
        face.Color = UiPalette.StrokeBlue;
        face.CornerRadius = 65f;
        face.Shadow = true;
        var animator = go.AddComponent<UiAnimator>();
        button = go.AddComponent<Button>();
        var text = Element(go, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        AddText(text, "button.replay", 72f, Color.White);
        var scr = go.AddComponent<ReplayButtonScr>();
        scr._animator = animator;
        button.OnClick.Bind(scr, nameof(ReplayButtonScr.OnClick));
        return scr;
    }

    private static RaceClockScr BuildRaceClock(GameObject root, GameObject column)
    {
        var go = Element(root, "Race Clock", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var small = Element(go, "Race Time", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, RaceClockHeight), new Vector2(400, 90));
        // Read at a glance during the race: large, white on its shadow.
        var smallText = AddText(small, null, 84f, Color.White);

        var result = Element(column, "Result Time", Foot, Foot, new Vector2(0.5f), FinishResultPosition, new Vector2(880, 200));
        // The mark reaches past the time's box on the right: the whole row keeps inside.
        result.AddComponent<FitInWidthScr>()._width = 1040f;
        var time = Element(result, "Time", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(880, 130));
        var timeText = AddText(time, null, 120f, Color.White);
        var best = Element(result, "Best", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -70), new Vector2(700, 80));
        var bestText = AddText(best, null, 60f, UiPalette.Cream);
        var newBest = Element(result, "New Best", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(380, 40), new Vector2(270, 80));
        var badge = newBest.AddComponent<Image>();
        badge.Color = UiPalette.PlayerOrange;
        badge.CornerRadius = 40f;
        badge.RaycastTarget = false;
        AddText(newBest, "time.new_best", 48f, Color.White);

        var clock = go.AddComponent<RaceClockScr>();
        clock._raceText = smallText;
        clock._result = result.GetComponent<RectTransform>();
        clock._finishAnchor = Foot;
        clock._finishPosition = FinishResultPosition;
        clock._lostAnchor = Head;
        clock._lostPosition = LostResultPosition;
        clock._timeText = timeText;
        clock._bestText = bestText;
        clock._newBest = newBest;
        return clock;
    }

    private static GameObject Icon(GameObject parent, string name, ImageShape shape, Color color, float size)
    {
        var go = Element(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        var image = go.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.RaycastTarget = false;
        return go;
    }

    /// <summary>A label showing the text of <paramref name="key"/> in the scene's language (empty for null, for a script to fill).</summary>
    internal static Text AddText(GameObject go, string? key, float size, Color color)
    {
        var text = go.AddComponent<Text>();
        text.Key = key;
        text.FontSize = size;
        text.Color = color;
        text.Shadow = true;
        return text;
    }

    /// <summary>A new element under <paramref name="parent"/> (which has a rectangle), laid out by anchors.</summary>
    internal static GameObject Element(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var rect = new RectTransform();
        go.AddComponent(rect);
        rect.Set(anchorMin, anchorMax, pivot, position, size);
        return go;
    }
}
