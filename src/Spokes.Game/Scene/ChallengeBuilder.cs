using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>What the challenge builder made.</summary>
public sealed class ChallengeRefs
{
    public required ChallengeScr Result { get; init; }

    /// <summary>The menu's "Challenges" button: a click asks the host for its challenges menu.</summary>
    public required ReplayButtonScr MenuButton { get; init; }

    public required Button CopyButton { get; init; }
}

/// <summary>
/// The challenges' part of the interface, kept apart from the rest of the layout: on the result
/// screens the course's code with a copy button (at the foot) and the ghost's margin or the daily
/// streak (under the level bar); in the menu a "Challenges" button.
/// </summary>
public static class ChallengeBuilder
{
    // Under the level bar: in a tall window left of the gear, which stands under the bar there.
    private static readonly Vector2 GhostLineTall = new(-188f, -220f);
    private static readonly Vector2 GhostLineWide = new(-90f, -220f);

    // Up from the foot of the window: the code row under the result's buttons, the menu's
    // button under "Click or press Enter".
    private const float CodeRowHeight = 100f;
    private const float MenuButtonHeight = 170f;

    public static ChallengeRefs Build(Scene scene, UiRefs ui, LevelsManagerScr levels, Challenge? challenge, TimesTable? times, DateOnly today)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(ui);
        var root = ui.Canvas.GameObject;
        var centre = new Vector2(0.5f);
        var foot = new Vector2(0.5f, 0f);
        var corner = new Vector2(1f, 1f);
        var top = new Vector2(0.5f, 1f);

        var ghostLine = UiBuilder.Element(root, "Ghost Margin", corner, corner, corner, GhostLineTall, new Vector2(800, 100));
        ghostLine.AddComponent<FitInWidthScr>();
        var ghostRect = ghostLine.GetComponent<RectTransform>()!;
        ui.Shape._places = [.. ui.Shape._places, new ShapePlace(ghostRect, corner, GhostLineTall, top, GhostLineWide)];
        var ghostFace = ghostLine.AddComponent<Image>();
        ghostFace.Color = UiPalette.Shade;
        ghostFace.CornerRadius = 55f;
        ghostFace.RaycastTarget = false;
        var ghostText = UiBuilder.AddText(ghostLine, null, 50f, Color.White);

        var codeRow = UiBuilder.Element(ui.ResultColumn, "Course Code", foot, foot, centre, new Vector2(0, CodeRowHeight), new Vector2(1000, 110));
        codeRow.AddComponent<FitInWidthScr>();
        var codeText = UiBuilder.AddText(UiBuilder.Element(codeRow, "Code", centre, centre, centre, new Vector2(-120, 0), new Vector2(720, 110)), null, 56f, Color.White);
        var copy = UiBuilder.Element(codeRow, "Copy Button", centre, centre, centre, new Vector2(370, 0), new Vector2(240, 100));
        var copyFace = copy.AddComponent<Image>();
        copyFace.Color = UiPalette.StrokeBlue;
        copyFace.CornerRadius = 50f;
        copyFace.Shadow = true;
        var copyButton = copy.AddComponent<Button>();
        var copyLabel = UiBuilder.AddText(UiBuilder.Element(copy, "Label", Vector2.Zero, Vector2.One, centre, Vector2.Zero, Vector2.Zero), null, 52f, Color.White);
        copyLabel.Key = ChallengeTexts.Copy;

        // On an object of its own, always on, and wired before it joins the scene (and wakes).
        var owner = new GameObject("Challenges");
        var result = owner.AddComponent<ChallengeScr>();
        result._levels = levels;
        result._clock = ui.RaceClock;
        result._challenge = challenge;
        result._times = times;
        result._today = today;
        result._codeText = codeText;
        result._codeRow = codeRow;
        result._copyLabel = copyLabel;
        result._ghostText = ghostText;
        result._ghostLine = ghostLine;
        copyButton.OnClick.Bind(result, nameof(ChallengeScr.OnCopyClick));
        scene.Add(owner);

        var menu = UiBuilder.Element(root, "Challenges Button", foot, foot, centre, new Vector2(0, MenuButtonHeight), new Vector2(480, 120));
        var menuFace = menu.AddComponent<Image>();
        menuFace.Color = UiPalette.StrokeBlue;
        menuFace.CornerRadius = 60f;
        menuFace.Shadow = true;
        var animator = menu.AddComponent<UiAnimator>();
        var menuButton = menu.AddComponent<Button>();
        UiBuilder.AddText(UiBuilder.Element(menu, "Label", Vector2.Zero, Vector2.One, centre, Vector2.Zero, Vector2.Zero), ChallengeTexts.MenuButton, 64f, Color.White);
        // The same request button as the result screens' Replay: the host answers it.
        var request = menu.AddComponent<ReplayButtonScr>();
        request._statesWhenActive = [State.Menu];
        request._animator = animator;
        menuButton.OnClick.Bind(request, nameof(ReplayButtonScr.OnClick));
        if (challenge is not null)
        {
            // A challenge is raced as it comes: its menu is the game's, outside it. It keeps no
            // replay (one could not say which course it raced), and "next" races it again.
            menu.SetActive(false);
            ui.ReplayButton.GameObject.SetActive(false);
            if (ui.NextLevelButton.Transform.Find("Label")?.GameObject.GetComponent<Text>() is Text next) next.Key = ChallengeTexts.RaceAgain;
        }
        return new ChallengeRefs { Result = result, MenuButton = request, CopyButton = copyButton };
    }
}
