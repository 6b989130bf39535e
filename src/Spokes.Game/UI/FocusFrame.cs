using Spokes.Platform;

namespace Spokes.Game;

/// <summary>On a focusable element: the rectangle the focus ring goes round, when it is not the element's own (a whole-screen button's visible face).</summary>
public sealed class FocusFrame : Component
{
    public RectTransform? _frame;
}
