using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Spokes.Platform;

/// <summary>
/// Aether's <c>Body.SynchronizeFixtures</c> as the step's solve calls it for every body that
/// moved: each shape's box swept from where the body was to where it is now, handed to the broad
/// phase. Aether does it shape by shape through its fixture's proxies, working out the same
/// displacement for each and reaching the broad phase and the shape through interface and
/// virtual calls; with the arms' hundreds of shapes on one body that was a fifth to two fifths
/// of a step. Here one pass per body does the same operations on the same numbers, in the same
/// order, calling our broad phase and our box-keeping shapes directly.
/// </summary>
internal static class FixtureSync
{
    public static void Synchronize(Body body)
    {
        ref var sweep = ref SweepOf(body);
        var from = new AetherTransform(AetherVector2.Zero, sweep.A0);
        from.p = sweep.C0 - Complex.Multiply(ref sweep.LocalCenter, ref from.q);
        ref var to = ref TransformOf(body);
        var displacement = to.p - from.p;
        var fixtures = FixturesOf(body.FixtureList);
        var broadPhase = body.World.ContactManager.BroadPhase;
        if (broadPhase is not BodyGroupBroadPhase ours)
        {
            for (int i = 0; i < fixtures.Count; i++) SynchronizeAny(fixtures[i], broadPhase, ref from, ref to, displacement);
            return;
        }
        for (int i = 0; i < fixtures.Count; i++)
        {
            var fixture = fixtures[i];
            if (fixture.ProxyCount == 1 && fixture.Shape is BoxKeepingPolygonShape polygon)
            {
                polygon.ComputeAABB(out var before, ref from, 0);
                polygon.ComputeAABB(out var after, ref to, 0);
                // Aether combines into a copy of the proxy: the fixture's own proxy keeps its box.
                AABB swept = default;
                swept.Combine(ref before, ref after);
                ours.MoveProxy(fixture.Proxies[0].ProxyId, ref swept, displacement);
            }
            else
            {
                SynchronizeAny(fixture, ours, ref from, ref to, displacement);
            }
        }
    }

    /// <summary>Aether's <c>Fixture.Synchronize</c>, operation for operation.</summary>
    private static void SynchronizeAny(Fixture fixture, IBroadPhase broadPhase, ref AetherTransform from, ref AetherTransform to, AetherVector2 displacement)
    {
        var proxies = fixture.Proxies;
        for (int k = 0; k < fixture.ProxyCount; k++)
        {
            var proxy = proxies[k];
            fixture.Shape.ComputeAABB(out var before, ref from, proxy.ChildIndex);
            fixture.Shape.ComputeAABB(out var after, ref to, proxy.ChildIndex);
            proxy.AABB.Combine(ref before, ref after);
            broadPhase.MoveProxy(proxy.ProxyId, ref proxy.AABB, displacement);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    private static extern ref AetherTransform TransformOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Fixture> FixturesOf(FixtureCollection fixtures);
}
