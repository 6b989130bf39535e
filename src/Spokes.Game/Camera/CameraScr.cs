using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Makes the scene's camera reachable through one registered instance; the first one alive keeps it.</summary>
public sealed class CameraScr : Behaviour
{
    public Camera? _camera;

    public static CameraScr? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    private static readonly SceneLocal<CameraScr?> s_instance = new();

    public Camera? Camera => _camera;

    protected override void Awake()
    {
        if (!Alive(Instance)) Instance = this;
    }
}
