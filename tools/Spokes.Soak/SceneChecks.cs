using System.Numerics;
using System.Reflection;
using Spokes.Game;
using Spokes.Platform;

namespace Spokes.Soak;

/// <summary>What the soak checks in a live scene: numbers that must stay finite, and what must not pile up.</summary>
internal sealed class SceneChecks
{
    private readonly List<Rigidbody2D> _bodies = new();

    /// <summary>The first object or body of the scene with a position, rotation or velocity that is not a finite number; null when all are.</summary>
    public string? FindNonFinite(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            var bad = NonFinite(root.Transform);
            if (bad is not null) return bad;
        }
        _bodies.Clear();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(_bodies, includeInactive: true);
        foreach (var body in _bodies)
        {
            if (body.IsDestroyed) continue;
            var v = body.Velocity;
            if (!Finite(v.X) || !Finite(v.Y) || !Finite(body.AngularVelocity))
                return $"body of '{Path(body.Transform)}' moves at {v} turning {body.AngularVelocity}";
        }
        _bodies.Clear();
        return null;
    }

    private static string? NonFinite(Transform t)
    {
        var p = t.LocalPosition;
        var q = t.LocalRotation;
        var s = t.LocalScale;
        if (!Finite(p.X) || !Finite(p.Y) || !Finite(p.Z) || !Finite(q.X) || !Finite(q.Y) || !Finite(q.Z) || !Finite(q.W) || !Finite(s.X) || !Finite(s.Y) || !Finite(s.Z))
            return $"'{Path(t)}' at {p} turned {q} scaled {s}";
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var bad = NonFinite(children[i]);
            if (bad is not null) return bad;
        }
        return null;
    }

    private static bool Finite(float f) => float.IsFinite(f);

    /// <summary>The routines waiting in the scene, as "Owner.Method" (for a fault report; reads the scheduler's lists).</summary>
    public static string DescribeRoutines(Scene scene)
    {
        var names = new List<string>();
        foreach (var (r, method) in Waiting(scene)) names.Add($"{r.Owner.GetType().Name}.{method} on '{r.Owner.GameObject.Name}'");
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    /// <summary>
    /// The rival's arm constructions waiting in the scene. The rival changes shape on its own
    /// timer, which a stroke finished after the race (a release re-sends the last shape) starts
    /// again, so such a construction may be growing at any rebuild.
    /// </summary>
    public static int RivalConstructions(Scene scene)
    {
        int n = 0;
        foreach (var (r, method) in Waiting(scene))
            if (r.Owner is Multiplayer && method == "Co_RespawnNewArms") n++;
        return n;
    }

    private static List<(Routine Routine, string Method)> Waiting(Scene scene)
    {
        const BindingFlags any = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var found = new List<(Routine, string)>();
        var scheduler = typeof(Scene).GetProperty("Routines", any)?.GetValue(scene);
        if (scheduler is null) return found;
        foreach (var listName in new[] { "_fixed", "_frame" })
        {
            if (scheduler.GetType().GetField(listName, any)?.GetValue(scheduler) is not System.Collections.IEnumerable list) continue;
            foreach (var item in list)
            {
                if (item is not Routine r || r.IsDone) continue;
                var body = typeof(Routine).GetProperty("Body", any)?.GetValue(r);
                var method = body?.GetType().Name ?? "?";
                int open = method.IndexOf('<', StringComparison.Ordinal), close = method.IndexOf('>', StringComparison.Ordinal);
                if (open >= 0 && close > open) method = method[(open + 1)..close];
                found.Add((r, method));
            }
        }
        return found;
    }

    public static string Path(Transform t)
    {
        var names = new List<string>();
        for (var x = t; x is not null; x = x.Parent) names.Add(x.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Objects in and under <paramref name="root"/> (0 for none or a destroyed one).</summary>
    public static int CountTree(GameObject? root)
    {
        if (root is null || root.IsDestroyed) return 0;
        int n = 1;
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) n += CountTree(children[i].GameObject);
        return n;
    }

    /// <summary>
    /// The ghost's pooled arm pieces, which grow as the player's do (a piece is one child of an
    /// arm root), and the objects they are made of (a piece may be drawn with several).
    /// </summary>
    public static (int Pieces, int Objects) CountGhostPieces(GhostScr? ghost)
    {
        if (!Component.Alive(ghost)) return (0, 0);
        int pieces = 0, objects = 0;
        foreach (var root in ghost!._ghostArmRoots)
        {
            pieces += root.Children.Count;
            objects += CountTree(root.GameObject) - 1;
        }
        return (pieces, objects);
    }

    /// <summary>The pieces grown under a climber's arm roots (pooled; they may grow up to the largest shape drawn).</summary>
    public static int CountArmPieces(Arm[]? arms)
    {
        if (arms is null) return 0;
        int n = 0;
        foreach (var arm in arms) n += CountTree(arm.Transform.GameObject) - 1;
        return n;
    }
}

/// <summary>
/// The number of subscribers of every static event of the game and the engine layer, in one
/// scene: each event keeps its subscribers per scene, in a <see cref="SceneLocal{T}"/> beside it
/// (the event <c>OnChangeState</c> in the field <c>s_onChangeState</c>).
/// </summary>
internal static class StaticEvents
{
    private static readonly List<(string Name, object Local, MethodInfo ValueIn)> Fields = Find();

    private static List<(string, object, MethodInfo)> Find()
    {
        var found = new List<(string, object, MethodInfo)>();
        foreach (var assembly in new[] { typeof(Main).Assembly, typeof(Scene).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var e in type.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var name = "s_" + char.ToLowerInvariant(e.Name[0]) + e.Name[1..];
                    var field = type.GetField(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
                    if (field is null || !field.FieldType.IsGenericType || field.FieldType.GetGenericTypeDefinition() != typeof(SceneLocal<>)) continue;
                    if (!typeof(Delegate).IsAssignableFrom(field.FieldType.GetGenericArguments()[0])) continue;
                    found.Add((type.Name + "." + e.Name, field.GetValue(null)!, field.FieldType.GetMethod(nameof(SceneLocal<int>.ValueIn))!));
                }
            }
        }
        found.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return found;
    }

    public static int Count => Fields.Count;

    /// <summary>Subscriber counts in <paramref name="scene"/>, in a fixed order of events.</summary>
    public static int[] Snapshot(Scene scene)
    {
        var counts = new int[Fields.Count];
        var args = new object[] { scene };
        for (int i = 0; i < Fields.Count; i++)
            counts[i] = (Fields[i].ValueIn.Invoke(Fields[i].Local, args) as Delegate)?.GetInvocationList().Length ?? 0;
        return counts;
    }

    /// <summary>The events whose subscriber count differs between two snapshots, as "name a→b"; empty when none.</summary>
    public static string Difference(int[] before, int[] after)
    {
        var parts = new List<string>();
        for (int i = 0; i < Fields.Count; i++)
            if (before[i] != after[i]) parts.Add($"{Fields[i].Name} {before[i]}→{after[i]}");
        return string.Join(", ", parts);
    }
}

/// <summary>
/// The objects of a live game scene, apart from those that come and go by design. Every climber
/// and ghost found in the scene is counted, with the arm roots it has, so the bound on the pooled
/// arm pieces follows from what is there and not from a count of climbers written down once.
/// </summary>
internal readonly record struct Census(int Objects, int Fixed, int Level, int Snapshot, int ArmPieces, int ArmRoots, int Routines)
{
    public static Census Take(Scene scene, LevelsManagerScr manager)
    {
        using var scope = scene.Enter();
        int level = SceneChecks.CountTree(manager.currentLevel);
        int snapshot = SceneChecks.CountTree(manager.duplicate);
        int arms = 0, armObjects = 0, roots = 0;
        var climbers = new List<ClimberBody>();
        var ghosts = new List<GhostScr>();
        foreach (var root in scene.Roots)
        {
            root.GetComponentsInChildren(climbers, includeInactive: true);
            root.GetComponentsInChildren(ghosts, includeInactive: true);
        }
        foreach (var climber in climbers)
        {
            if (!Component.Alive(climber)) continue;
            int pieces = SceneChecks.CountArmPieces(climber._arms);
            arms += pieces;
            armObjects += pieces;
            roots += climber._arms.Length;
        }
        foreach (var ghost in ghosts)
        {
            if (!Component.Alive(ghost)) continue;
            var (pieces, pieceObjects) = SceneChecks.CountGhostPieces(ghost);
            arms += pieces;
            armObjects += pieceObjects;
            roots += ghost._ghostArmRoots.Length;
        }
        int objects = scene.ObjectCount;
        return new Census(objects, objects - level - snapshot - armObjects, level, snapshot, arms, roots, scene.WaitingRoutineCount - SceneChecks.RivalConstructions(scene));
    }

    /// <summary>Pooled pieces the arms may hold: each arm root up to the pieces of the longest stroke the panel keeps.</summary>
    public int ArmPieceBound(int maxStrokePoints) => ArmRoots * (2 * Math.Max(maxStrokePoints, 64) + 2);

    public override string ToString() =>
        $"{Objects} objects ({Fixed} fixed, {Level} level, {Snapshot} snapshot, {ArmPieces} arm pieces under {ArmRoots} arm roots), {Routines} routines besides the rival's growth";
}

internal static class VectorText
{
    public static string Of(Vector2 v) => FormattableString.Invariant($"({v.X:0.###}, {v.Y:0.###})");
}
