using System.Numerics;

namespace Spokes.Platform;

/// <summary>What the interface knows about the pointer when it raises an event. One object per canvas, reused.</summary>
public sealed class PointerEventData
{
    /// <summary>Pixels from the lower-left corner of the window.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press that is being followed began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element that took the press, while the press lasts.</summary>
    public Component? PressTarget { get; internal set; }
}

/// <summary>An element that takes presses: it is the one the later release (and click) goes to.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Hears the release of a press it took, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Hears a release over the same element that took the press.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Hears the pointer move while it holds a press the element took.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
