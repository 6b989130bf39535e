using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// Where a fitting behaviour puts the scale it worked out: an element with an animator through
/// the animator's base scale (the animation works on top of it), any other on its own transform.
/// Written only when it changes, since the fitters run every frame.
/// </summary>
internal static class FitScale
{
    public static void Set(Behaviour fitter, Vector3 scale)
    {
        if (fitter.GetComponent<UiAnimator>() is UiAnimator animator)
        {
            if (animator.BaseScale != scale) animator.BaseScale = scale;
        }
        else if (fitter.Transform.LocalScale != scale) fitter.Transform.LocalScale = scale;
    }
}
