using System.Reflection;
using System.Reflection.Emit;
using nkast.Aether.Physics2D.Dynamics;

namespace Spokes.Platform;

/// <summary>
/// Aether's <c>World.Step(float)</c> without its diagnostics timing. Aether 2.2.0 is built with
/// <c>Settings.EnableDiagnostics</c> a constant true: every step reads the clock ten times and
/// does sums of time spans nobody reads, and every island's solve starts and stops a stopwatch
/// round each joint in each solver pass (some fifty clock reads a step with two climbers). This
/// is the same step, operation for operation, less the stopwatches: new contacts, the contacts'
/// update, the solve, forces cleared, the last inverse time step kept. Its <c>TimeStep</c> is
/// internal to Aether, so the step is made once as a dynamic method that may see Aether's
/// non-public members; the solve is Aether's own, copied (<see cref="MethodCopy"/>) with the
/// island's stopwatch calls left out. With continuous collision on, or
/// controllers in the world (neither is the game's case), or where the method cannot be made,
/// Aether's own step runs. After an Aether upgrade, compare its <c>World.Step</c> with this and
/// run the bench's <c>--pose-hash</c>.
/// </summary>
internal static class UntimedStep
{
    private static volatile Action<World, float>? s_step;
    private static string? s_whyNot;
    private static readonly ManualResetEventSlim s_made = new();
    private static readonly List<Action> s_reports = new();

    static UntimedStep()
    {
        // Compiling the copied methods takes some 20 ms, on the way to a game's first frame: it is
        // done beside it, and the steps until then are Aether's own, which compute the same.
        using (ExecutionContext.SuppressFlow())
        {
            new Thread(() =>
            {
                s_step = Make();
                Action[] reports;
                lock (s_reports)
                {
                    s_made.Set();
                    reports = [.. s_reports];
                    s_reports.Clear();
                }
                foreach (var report in reports) report();
            })
            { IsBackground = true, Name = "Physics step compiler" }.Start();
        }
    }

    /// <summary>Whether the step without timing is in use (false: Aether's own runs); waits until it is made.</summary>
    public static bool Available
    {
        get
        {
            s_made.Wait();
            return s_step is not null;
        }
    }

    /// <summary>Why the step without timing could not be made (null while it is in use); waits until it is made.</summary>
    public static string? WhyNot => Available ? null : s_whyNot;

    /// <summary>Calls <paramref name="report"/> once the step is made: at once if it is, else on the thread that makes it.</summary>
    public static void WhenMade(Action report)
    {
        lock (s_reports)
        {
            if (!s_made.IsSet)
            {
                s_reports.Add(report);
                return;
            }
        }
        report();
    }

    /// <summary>Steps <paramref name="world"/> by <paramref name="dt"/> as <c>World.Step(dt)</c> does.</summary>
    public static void Step(World world, float dt)
    {
        var step = s_step;
        if (step is null || nkast.Aether.Physics2D.Settings.ContinuousPhysics || world.ControllerList.Count > 0)
        {
            world.Step(dt);
            return;
        }
        step(world, dt);
    }

    private static Action<World, float>? Make()
    {
        try
        {
            var step = Emit();
            Try(step);
            return step;
        }
        catch (Exception e) when (e is MissingMemberException or InvalidOperationException or NotSupportedException or ArgumentException
            or InvalidProgramException or BadImageFormatException or MemberAccessException or TypeLoadException or System.Security.VerificationException)
        {
            s_whyNot = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Steps a world of one resting body once, so every dynamic method is compiled now: one that
    /// the runtime refuses fails here, where Aether's own step can still be chosen, not in a race.
    /// </summary>
    private static void Try(Action<World, float> step)
    {
        var world = new World(new BodyGroupBroadPhase());
        var ground = world.CreateBody(default, 0f, BodyType.Static);
        ground.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(1f, 1f));
        var body = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(0f, 1.5f), 0f, BodyType.Dynamic);
        body.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(0.6f, 1f));
        body.IgnoreCCD = ground.IgnoreCCD = true;
        step(world, PhysicsWarmUp.StepSeconds);
        step(world, PhysicsWarmUp.StepSeconds);
    }

    private static Action<World, float> Emit()
    {
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var world = typeof(World);
        var aether = world.Assembly;
        var timeStep = aether.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep", throwOnError: true)!;
        var settings = typeof(nkast.Aether.Physics2D.Settings);
        FieldInfo Field(Type t, string name) => t.GetField(name, any | BindingFlags.Static) ?? throw new MissingFieldException(t.Name, name);
        MethodInfo Method(Type t, string name) => t.GetMethod(name, any) ?? throw new MissingMethodException(t.Name, name);

        var method = new DynamicMethod("StepUntimed", typeof(void), [world, typeof(float)], world, skipVisibility: true);
        var il = method.GetILGenerator();
        var step = il.DeclareLocal(timeStep);
        var enabled = il.DefineLabel();
        var noNewFixture = il.DefineLabel();
        var positive = il.DefineLabel();
        var inverse = il.DefineLabel();
        var noSolve = il.DefineLabel();
        var done = il.DefineLabel();
        var unlocked = il.DefineLabel();

        // if (IsLocked) throw new InvalidOperationException("The World is locked.");
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, Method(world, "get_IsLocked"));
        il.Emit(OpCodes.Brfalse, unlocked);
        il.Emit(OpCodes.Ldstr, "The World is locked.");
        il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
        il.Emit(OpCodes.Throw);
        il.MarkLabel(unlocked);
        // if (!Enabled) return;
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, Method(world, "get_Enabled"));
        il.Emit(OpCodes.Brtrue, enabled);
        il.Emit(OpCodes.Ret);
        il.MarkLabel(enabled);
        // if (_worldHasNewFixture) { ContactManager.FindNewContacts(); _worldHasNewFixture = false; }
        var contactManager = Field(world, "ContactManager");
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, Field(world, "_worldHasNewFixture"));
        il.Emit(OpCodes.Brfalse, noNewFixture);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, contactManager);
        il.Emit(OpCodes.Callvirt, Method(contactManager.FieldType, "FindNewContacts"));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Stfld, Field(world, "_worldHasNewFixture"));
        il.MarkLabel(noNewFixture);
        // The time step, with the iterations World.Step(float) takes from the settings.
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldsfld, Field(settings, "PositionIterations"));
        il.Emit(OpCodes.Stfld, Field(timeStep, "positionIterations"));
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldsfld, Field(settings, "VelocityIterations"));
        il.Emit(OpCodes.Stfld, Field(timeStep, "velocityIterations"));
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, Field(timeStep, "dt"));
        // inv_dt = dt > 0 ? 1 / dt : 0
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldc_R4, 0f);
        il.Emit(OpCodes.Bgt, positive);
        il.Emit(OpCodes.Ldc_R4, 0f);
        il.Emit(OpCodes.Br, inverse);
        il.MarkLabel(positive);
        il.Emit(OpCodes.Ldc_R4, 1f);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Div);
        il.MarkLabel(inverse);
        il.Emit(OpCodes.Stfld, Field(timeStep, "inv_dt"));
        // dtRatio = _invDt0 * dt; warmStarting = true
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, Field(world, "_invDt0"));
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Mul);
        il.Emit(OpCodes.Stfld, Field(timeStep, "dtRatio"));
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Stfld, Field(timeStep, "warmStarting"));
        // IsLocked = true; try { Collide; Solve; ClearForces } finally { IsLocked = false; }
        var setLocked = Method(world, "set_IsLocked");
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Call, setLocked);
        il.BeginExceptionBlock();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, contactManager);
        il.Emit(OpCodes.Callvirt, Method(contactManager.FieldType, "Collide"));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, Field(world, "_stepComplete"));
        il.Emit(OpCodes.Brfalse, noSolve);
        il.Emit(OpCodes.Ldloc, step);
        il.Emit(OpCodes.Ldfld, Field(timeStep, "dt"));
        il.Emit(OpCodes.Ldc_R4, 0f);
        il.Emit(OpCodes.Ble_Un, noSolve);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Call, UntimedSolve(world, timeStep));
        il.MarkLabel(noSolve);
        // Continuous collision is off here (Step falls back to Aether's own otherwise).
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, world.GetMethod("ClearForces", any, Type.EmptyTypes) ?? throw new MissingMethodException(world.Name, "ClearForces"));
        il.BeginFinallyBlock();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Call, setLocked);
        il.EndExceptionBlock();
        // if (step.dt > 0) _invDt0 = step.inv_dt;
        il.Emit(OpCodes.Ldloc, step);
        il.Emit(OpCodes.Ldfld, Field(timeStep, "dt"));
        il.Emit(OpCodes.Ldc_R4, 0f);
        il.Emit(OpCodes.Ble_Un, done);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloc, step);
        il.Emit(OpCodes.Ldfld, Field(timeStep, "inv_dt"));
        il.Emit(OpCodes.Stfld, Field(world, "_invDt0"));
        il.MarkLabel(done);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<World, float>>();
    }

    /// <summary>
    /// Aether's <c>World.Solve</c>, whose islands are solved without the stopwatch round every
    /// joint's share of each solver pass (two clock reads a joint and pass, most of the clock
    /// reads of a step), and whose moved bodies' shapes are synchronised in one pass a body
    /// (<see cref="FixtureSync"/>).
    /// </summary>
    private static MethodInfo UntimedSolve(Type world, Type timeStep)
    {
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var island = typeof(Island);
        var watch = typeof(System.Diagnostics.Stopwatch);
        var islandSolve = island.GetMethod("Solve", any, [timeStep.MakeByRefType(), typeof(nkast.Aether.Physics2D.Common.Vector2).MakeByRefType()])
            ?? throw new MissingMethodException(island.Name, "Solve");
        var untimedIsland = MethodCopy.Make(islandSolve, new Dictionary<MethodInfo, MethodInfo?>
        {
            [watch.GetMethod(nameof(System.Diagnostics.Stopwatch.Start))!] = null,
            [watch.GetMethod(nameof(System.Diagnostics.Stopwatch.Stop))!] = null,
        });
        var worldSolve = world.GetMethod("Solve", any, [timeStep.MakeByRefType()]) ?? throw new MissingMethodException(world.Name, "Solve");
        return MethodCopy.Make(worldSolve, new Dictionary<MethodInfo, MethodInfo?>
        {
            [islandSolve] = untimedIsland,
            [typeof(Body).GetMethod("SynchronizeFixtures", any, Type.EmptyTypes) ?? throw new MissingMethodException(nameof(Body), "SynchronizeFixtures")] =
                typeof(FixtureSync).GetMethod(nameof(FixtureSync.Synchronize))!,
        });
    }
}
