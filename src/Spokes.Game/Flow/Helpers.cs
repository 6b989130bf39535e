using System.Collections;
using System.Numerics;
using Spokes.Platform;

namespace Spokes.Game;

/// <summary>Restartable routine slots: a slot holds at most one running routine of a behaviour.</summary>
public static class BehaviourRoutines
{
    /// <summary>Stops what the slot holds, starts <paramref name="routine"/> (its first step runs now) and stores its handle.</summary>
    public static void StartRoutine(Behaviour behaviour, ref Routine? slot, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        StopRoutine(behaviour, ref slot);
        var handle = behaviour.StartRoutine(routine);
        // The first step may itself have started a routine in this slot: that later one holds it, and
        // this one ends, or it would run on with no slot to stop it by.
        if (slot is not null && !ReferenceEquals(slot, handle))
        {
            behaviour.StopRoutine(handle);
            return;
        }
        slot = handle;
    }

    /// <summary>Stops the slot's routine and empties the slot; an empty slot stays empty.</summary>
    public static void StopRoutine(Behaviour behaviour, ref Routine? slot)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (slot is null) return;
        behaviour.StopRoutine(slot);
        slot = null;
    }
}

public static class Transform1
{
    /// <summary>Sets the local position and then the local rotation; the scale is left alone.</summary>
    public static void SetLocalPositionAndRotation(Transform transform, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalPosition = position;
        transform.LocalRotation = rotation;
    }

    public static void SetLocalPositionAndRotation(GameObject obj, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(obj);
        SetLocalPositionAndRotation(obj.Transform, position, rotation);
    }
}

public static class Vector21
{
    /// <summary>The direction angle of <paramref name="vector"/> in radians, from −π to π.</summary>
    public static float Atan2(Vector2 vector) => MathF.Atan2(vector.Y, vector.X);

    /// <summary>The length of a polyline: 0 for no array or fewer than two points.</summary>
    public static float GetLineLength(Vector2[]? vertices)
    {
        if (vertices is null || vertices.Length < 2) return 0f;
        float length = 0f;
        for (int i = 1; i < vertices.Length; i++) length += Vector2.Distance(vertices[i - 1], vertices[i]);
        return length;
    }
}

/// <summary>Ids of the animation parameter and material properties the game drives, computed once.</summary>
public static class Constants
{
    public static readonly int ANIMATOR_Show = PropertyIds.AnimatorParameter("Show");
    public static readonly int SHADER_KeyColor = PropertyIds.MaterialProperty("KeyColor");
    public static readonly int SHADER_DChroma = PropertyIds.MaterialProperty("_DChroma");
    public static readonly int SHADER_DChromaT = PropertyIds.MaterialProperty("_DChromaT");
}
