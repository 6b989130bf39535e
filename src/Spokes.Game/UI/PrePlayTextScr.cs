using System.Collections;
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>
/// The pre-play prompt: "Draw Arms!" while the game waits for the first arms, and in PrePlay a
/// sequence of texts that each grow and fade in over one second of game time, after which the
/// race starts (Play). A repeated PrePlay restarts the sequence; any other state stops it.
/// </summary>
public sealed class PrePlayTextScr : Behaviour
{
    /// <summary>The text id of "Draw Arms!".</summary>
    public const string DrawArmsPrompt = "prompt.draw_arms";

    public UiAnimator? _animatorText;
    public RectTransform _rectTransform = null!;
    public Text _text = null!;
    public Text Draw_ArmsText = null!;
    /// <summary>The text ids of the prompt's sequence.</summary>
    public string[] _texts = Array.Empty<string>();

    [RuntimeOnly]
    private Routine? _prePlayRoutine;

    private readonly Action<State> _onChangeState;

    /// <summary>Heard as each text of the sequence appears: its index, and whether it is the last (the "go").</summary>
    public event Action<int, bool>? OnBeat;

    public PrePlayTextScr() => _onChangeState = Main_OnChangeState;

    protected override void Awake() => Main.OnChangeState += _onChangeState;

    protected override void OnDestroy() => Main.OnChangeState -= _onChangeState;

    private void Main_OnChangeState(State state)
    {
        if (state == State.PrePlay)
        {
            Draw_ArmsText.Key = DrawArmsPrompt;
            _animatorText?.SetTrigger(Constants.ANIMATOR_Show);
            BehaviourRoutines.StartRoutine(this, ref _prePlayRoutine, Co_PrePlay());
            return;
        }
        _text.Value = "";
        Draw_ArmsText.Value = "";
        BehaviourRoutines.StopRoutine(this, ref _prePlayRoutine);
        if (state == State.Start) Draw_ArmsText.Key = DrawArmsPrompt;
    }

    private IEnumerator Co_PrePlay()
    {
        for (int i = 0; i < _texts.Length; i++)
        {
            _text.Key = _texts[i];
            OnBeat?.Invoke(i, i == _texts.Length - 1);
            float t = 0f;
            do
            {
                _rectTransform.Transform.LocalScale = new Vector3(t, t, 1f);
                _text.Color = new Color(1f, 1f, 1f, t);
                yield return WaitForNextFrame.Instance;
                t += Time.DeltaTime;
            }
            while (t <= 1f);
        }
        _rectTransform.Transform.LocalScale = Vector3.Zero;
        var main = Main.Instance;
        if (main is not null) main.State = State.Play;
    }
}
