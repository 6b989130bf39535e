using Spokes.Platform;

namespace Spokes.Game;

/// <summary>What the audio content hands to other builders: the manager, and the group the mute button silences.</summary>
public sealed record AudioRefs(AudioManager Manager, AudioMixerGroup MixerGroup);

/// <summary>The sound manager with the game's synthesized sounds, all through one mixer group.</summary>
public static class AudioBuilder
{
    public static AudioRefs Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var group = new AudioMixerGroup("Master");
        var go = new GameObject("AudioManager");
        var manager = go.AddComponent<AudioManager>();
        manager.mixerGroup = group;
        manager.dontWantToDestroy = true;
        manager.sounds = new[]
        {
            Entry("Win", Jingles.Win(), volume: 0.8f, volumeVariance: 0.1f, pitch: 1f, pitchVariance: 0.04f),
            Entry("Lose", Jingles.Lose(), volume: 0.8f, volumeVariance: 0.1f, pitch: 1f, pitchVariance: 0.04f),
            // Buttons may bind AudioManager.Play("Tap"); a wider pitch spread keeps repeated taps from droning.
            Entry("Tap", Jingles.Tap(), volume: 0.5f, volumeVariance: 0.2f, pitch: 1f, pitchVariance: 0.12f),
        };
        scene.Add(go);
        return new AudioRefs(manager, group);
    }

    private static Sound Entry(string name, AudioClip clip, float volume, float volumeVariance, float pitch, float pitchVariance) => new()
    {
        name = name,
        clip = clip,
        volume = volume,
        volumeVariance = volumeVariance,
        pitch = pitch,
        pitchVariance = pitchVariance,
        loop = false,
    };
}
