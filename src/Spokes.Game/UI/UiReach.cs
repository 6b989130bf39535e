using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Whether a player could reach an interface element now: the rule the finger, the keys and the tests share.</summary>
public static class UiReach
{
    /// <summary>
    /// A tap on the element's centre would land on it: it is on (and a button is interactable),
    /// in a canvas that takes the pointer, not covered, and no advert is over the game.
    /// </summary>
    public static bool IsReachable(Behaviour element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!element.IsActiveAndEnabled) return false;
        if (element is Button { Interactable: false } || element is Slider { Interactable: false }) return false;
        if (element.GameObject.Scene is not { InputBlocked: false }) return false;
        var canvas = Canvas.Of(element.GameObject);
        if (canvas is null) return false;
        canvas.UpdateLayout();
        var hit = canvas.Raycast(Centre(element));
        for (var t = hit?.GameObject.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, element.GameObject)) return true;
        return false;
    }

    /// <summary>The centre of an element on the screen, in pixels.</summary>
    public static Vector2 Centre(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var rect = element.GetComponent<RectTransform>();
        return rect is null ? Vector2.Zero : rect.WorldRect().Center;
    }
}
