using System.Collections;
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

// The referee: what each game state does to the level, and the judge of the race, one pass a
// physics step while the state is Play. The level building it calls is in LevelsManagerScr.cs.
public sealed partial class LevelsManagerScr
{
    /// <summary>The fall limit of a replayed level and of a hand-made one (whose marker says the same); a generated level's first run falls far deeper.</summary>
    private const int FallLimit = -30;
    private const int GeneratedFallLimit = -500;
    private const float StartPosX = -2f;

    // The player's progress fraction, raised each referee pass; nothing in the game listens yet.
    private static event Action<float>? OnChangeClimperPosX
    {
        add => s_onChangeClimperPosX.Value += value;
        remove => s_onChangeClimperPosX.Value -= value;
    }

    private static readonly SceneLocal<Action<float>?> s_onChangeClimperPosX = new();

    private void Main_OnChangeState(State state)
    {
        if (state == State.Play)
        {
            BehaviourRoutines.StartRoutine(this, ref _checkFinishRoutine, Co_CheckFinish());
            return;
        }
        BehaviourRoutines.StopRoutine(this, ref _checkFinishRoutine);
        switch (state)
        {
            case State.Menu:
                DestroyLevel();
                InitializeLevel();
                camPos = _climber?.Transform.Find(LookAtClimberName)?.GameObject;
                if (camPos is not null) camPos.Transform.Position = savedCamPos;
                break;
            case State.Retry:
                DestroyLevel();
                InitializeLevel();
                break;
            case State.NextLevel:
                DestroyLevel();
                // A challenge is one course: "next" races it again.
                if (_keepsProgress) AdvanceLevel();
                break;
            case State.Finish:
                // Kept at once: a player who closes the game on the win screen has still won.
                if (_keepsProgress) KeepProgress(NextIndex(_currentLevelInd));
                break;
        }
    }

    /// <summary>The referee: one pass per physics step while the race runs.</summary>
    private IEnumerator Co_CheckFinish()
    {
        var climber = _climber!.Transform;
        var look = climber.Find(LookAtClimberName);
        if (look is not null) savedCamPos = look.Position;
        float startPosX = StartPosX;
        int fallDownY = FallLimit;
        if (retry)
        {
            // A replay keeps the finish line of the level's earlier run.
        }
        else if (_currentLevelInd <= LastFixedLevel)
        {
            // A hand-made level carries its own finish line and fall depth.
            var marks = currentLevel?.GetComponent<LevelScr>()
                ?? throw new InvalidOperationException($"The hand-made level {LevelNumber} has no {nameof(LevelScr)} to mark its finish.");
            finishPosX = marks.FinishPos.X;
            fallDownY = (int)MathF.Round(marks.FallDownPosY);
        }
        else
        {
            finishPosX = finishObj!.Transform.Position.X;
            fallDownY = GeneratedFallLimit;
        }
        float maxDistance = finishPosX - climber.Position.X;

        while (true)
        {
            var p = climber.Position;
            float x = p.X, y = p.Y;

            var progress = s_onChangeClimperPosX.Value;
            if (progress is not null) progress(Math.Clamp((x - startPosX) / (finishPosX - startPosX), 0f, 1f));

            bool won = false;
            if (x > finishPosX)
            {
                won = true;
                if (duplicate is not null) Destroy(duplicate);
                duplicate = null;
                retry = false;
                Main.Instance!.State = State.Finish;
                if (Alive(GA_Manager.instance)) GA_Manager.instance!.OnLevelComplete(LevelNumber);
                StartRoutine(PlayDelay(0f, "Win"));
            }

            float botX = multiplayerOnScene is not null ? multiplayerOnScene.Transform.Position.X : BotParked.X;
            if (x <= maxDistance && maxDistance != 0f)
            {
                if (PlayerLvlSlider is not null) PlayerLvlSlider.Value = 1f - (maxDistance - x) / maxDistance;
                if (MultilayerLvlSlider is not null) MultilayerLvlSlider.Value = 1f - (maxDistance - botX) / maxDistance;
            }

            // A player who crossed in this very step wins the tie: the win has already used up the
            // replay snapshot, so the rival's win or a fall could not be replayed.
            if (!won && RivalRaces && botX > finishPosX)
            {
                Main.Instance!.Lose();
                StartRoutine(PlayDelay(0f, "Lose"));
                retry = true;
                if (camPos is not null)
                {
                    var bot = multiplayerOnScene!.Transform.Position;
                    camPos.Transform.Position = new Vector3(bot.X, bot.Y, camPos.Transform.Position.Z);
                }
            }

            if (!won && y < fallDownY)
            {
                retry = true;
                StartRoutine(PlayDelay(0f, "Lose"));
                Main.Instance!.State = State.Retry;
            }

            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>Plays <paramref name="sound"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public IEnumerator PlayDelay(float delay, string sound)
    {
        yield return new WaitForSeconds(delay);
        if (Alive(AudioManager.instance)) AudioManager.instance!.Play(sound);
    }
}
