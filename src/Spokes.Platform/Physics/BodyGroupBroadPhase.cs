using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Spokes.Platform;

/// <summary>
/// Aether's broad phase, arranged for bodies made of many pieces. Aether's own keeps every shape
/// in one tree: a spinning body moves all its shapes every step, and each moved shape is looked
/// up against the whole tree, which finds dozens of its own body's shapes (piled up at the
/// shoulder), sorts those pairs and throws them away; the cost grows with the square of the
/// pieces. Here the shapes of static bodies stay in a tree, and the shapes of each moving body
/// form a group of their own: a group looks up the static tree once with the box around its moved
/// shapes and matches its shapes against the few candidates, and never against itself. Fat boxes
/// are kept by the same rule as Aether's tree (0.1 margin, twice the step's displacement ahead),
/// and the pairs are reported in the same sorted order, so contacts begin and end as they did.
/// Only pairs that may be new are handed on (see <see cref="IsNew"/>); whoever takes a joint
/// away must call <see cref="Retouch"/> for its bodies.
/// </summary>
internal sealed class BodyGroupBroadPhase : IBroadPhase
{
    /// <summary>Above this many static candidates a group looks each moved shape up in the tree instead.</summary>
    private const int MaxCandidatesForScan = 48;

    /// <summary>What a step reads of a shape, packed apart from the rest (see <see cref="_hot"/>).</summary>
    private struct Hot
    {
        /// <summary>Node in the static tree, or -1.</summary>
        public int TreeNode;
        /// <summary>The group it belongs to, or -1.</summary>
        public int Group;
        public bool Moved;
        /// <summary>New, touched or moved to the other side: every overlap it has is handed on, old or not.</summary>
        public bool Forced;
    }

    private struct Entry
    {
        public FixtureProxy Proxy;
        public Body? Body;
        /// <summary>Its index in its group's list.</summary>
        public int Slot;
        public bool InUse;
    }

    private sealed class Group
    {
        public Body Body = null!;
        public readonly List<int> Ids = new();
        /// <summary>The shapes that moved since the last pairing.</summary>
        public readonly List<int> MovedIds = new();
        /// <summary>A box around all the group's shapes: exact when worked out, grown by what moves in between.</summary>
        public AABB All;
        public AABB Moved;
        public bool AnyMoved;
        /// <summary>Pairings left before <see cref="All"/> is worked out afresh (0: at the next one).</summary>
        public int AllFresh;
    }

    /// <summary>
    /// How many pairings a group's box around all its shapes is only grown by the moved ones
    /// before it is worked out again: it is a first test only, so a box somewhat too large costs
    /// little, while working it out walks every shape of the group.
    /// </summary>
    private const int AllRefresh = 8;

    private struct PairIds : IComparable<PairIds>
    {
        public int Low;
        public int High;
        /// <summary>The order the pair is handed on in: the static side second, as its body holds few contacts to search.</summary>
        public bool Swap;

        public readonly int CompareTo(PairIds other) => High != other.High ? High.CompareTo(other.High) : Low.CompareTo(other.Low);
    }

    // Room up front for what a race's steps would otherwise grow into (the longest stroke's
    // arms move some 600 shapes a step and sweep past hundreds of the ground's).
    private const int Reserved = 2048;

    private Entry[] _entries = new Entry[64];
    // The fat boxes apart from the rest of the entries: Aether's step reads them for every shape
    // it moves and every contact it keeps, and packed together they stay in the cache. So do the
    // few fields read for every shape that moves, and the boxes they had at the last pairing.
    private AABB[] _fat = new AABB[64];
    private Hot[] _hot = new Hot[64];
    /// <summary>The fat box as it was at the last pairing, while the shape is <see cref="Hot.Moved"/>.</summary>
    private AABB[] _previous = new AABB[64];
    private int _entryCount;
    private readonly Stack<int> _free = new(Reserved);
    private readonly DynamicTree<int> _static = new();
    private readonly List<Group> _groups = new();
    private readonly Stack<Group> _spareGroups = new();
    private readonly List<int> _moveBuffer = new(Reserved);
    private readonly List<int> _candidates = new(Reserved);
    private Vector128<float>[] _candidateBoxes = new Vector128<float>[Reserved];
    private PairIds[] _pairs = new PairIds[2 * Reserved];
    private int _pairCount;
    private int _proxyCount;

    private readonly BroadPhaseQueryCallback _collectStatic;
    private readonly BroadPhaseQueryCallback _forwardQuery;
    private readonly BroadPhaseRayCastCallback _forwardRayCast;
    private BroadPhaseQueryCallback? _userQuery;
    private BroadPhaseRayCastCallback? _userRayCast;

    public BodyGroupBroadPhase()
    {
        _collectStatic = CollectStatic;
        _forwardQuery = ForwardQuery;
        _forwardRayCast = ForwardRayCast;
    }

    public int ProxyCount => _proxyCount;

    /// <summary>With no shape left, hands out ids from the first again, as a new broad phase would (its room is kept).</summary>
    public void Restart()
    {
        if (_proxyCount != 0) throw new InvalidOperationException("The broad phase still holds shapes.");
        _free.Clear();
        _entryCount = 0;
    }

    public int AddProxy(ref AABB aabb)
    {
        int id;
        if (_free.Count > 0) id = _free.Pop();
        else
        {
            if (_entryCount == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
                Array.Resize(ref _fat, _entries.Length);
                Array.Resize(ref _hot, _entries.Length);
                Array.Resize(ref _previous, _entries.Length);
            }
            id = _entryCount++;
        }
        _entries[id] = new Entry { InUse = true };
        _hot[id] = new Hot { TreeNode = -1, Group = -1, Forced = true };
        _fat[id] = Fatten(aabb, default);
        _proxyCount++;
        BufferMove(id);
        return id;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        ref var e = ref _entries[proxyId];
        e.Proxy = proxy;
        if (e.Body is null) Place(proxyId, proxy.AABB);
    }

    public FixtureProxy GetProxy(int proxyId) => _entries[proxyId].Proxy;

    public void RemoveProxy(int proxyId)
    {
        Unplace(proxyId);
        if (_hot[proxyId].Moved) _moveBuffer.Remove(proxyId);
        _entries[proxyId] = default;
        _hot[proxyId] = default;
        _free.Push(proxyId);
        _proxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector2 displacement)
    {
        ref var fat = ref _fat[proxyId];
        if (fat.Contains(ref aabb)) return;
        ref var h = ref _hot[proxyId];
        if (!h.Moved) _previous[proxyId] = fat;
        if (h.TreeNode >= 0)
        {
            _static.MoveProxy(h.TreeNode, ref aabb, displacement);
            fat = _static.GetFatAABB(h.TreeNode);
        }
        else
        {
            fat = Fatten(aabb, displacement);
        }
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId)
    {
        ref var h = ref _hot[proxyId];
        if (!h.Moved) _previous[proxyId] = _fat[proxyId];
        h.Forced = true;
        // A body that became static or stopped being static moves its shapes to the other side.
        if (_entries[proxyId].Body is { } body && (body.BodyType == BodyType.Static) != (h.TreeNode >= 0))
        {
            var fat = _fat[proxyId];
            Unplace(proxyId);
            Place(proxyId, fat);
        }
        BufferMove(proxyId);
    }

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _fat[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _fat[proxyIdA], ref _fat[proxyIdB]);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        BoundGroups();

        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (!group.AnyMoved) continue;
            if (group.Body.BodyType == BodyType.Dynamic) PairWithStatic(group);
            for (int h = 0; h < _groups.Count; h++)
                if (h != g && MayCollide(group.Body, _groups[h].Body)) PairWithGroup(group, _groups[h]);
        }

        // A static shape that was moved by code meets the moving groups' shapes.
        for (int i = 0; i < _moveBuffer.Count; i++)
        {
            int id = _moveBuffer[i];
            if (_hot[id].TreeNode < 0) continue;
            for (int h = 0; h < _groups.Count; h++)
            {
                var other = _groups[h];
                if (other.Body.BodyType != BodyType.Dynamic || !AABB.TestOverlap(ref _fat[id], ref other.All)) continue;
                CollectOverlapping(other.Ids, _fat[id]);
                foreach (int q in _candidates)
                    if (IsNew(id, q)) AddPair(q, id, staticSecond: true);
            }
        }

        for (int i = 0; i < _moveBuffer.Count; i++)
        {
            ref var h = ref _hot[_moveBuffer[i]];
            h.Moved = false;
            h.Forced = false;
        }
        _moveBuffer.Clear();
        for (int g = 0; g < _groups.Count; g++)
        {
            _groups[g].AnyMoved = false;
            _groups[g].MovedIds.Clear();
        }

        Array.Sort(_pairs, 0, _pairCount);
        for (int i = 0; i < _pairCount; i++)
        {
            var p = _pairs[i];
            if (i > 0 && p.Low == _pairs[i - 1].Low && p.High == _pairs[i - 1].High) continue;
            if (p.Swap) callback(p.High, p.Low);
            else callback(p.Low, p.High);
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        _userQuery = callback;
        _queryGoOn = true;
        _static.Query(_forwardQuery, ref aabb);
        bool go = _queryGoOn;
        for (int g = 0; go && g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (!AABB.TestOverlap(ref group.All, ref aabb)) continue;
            for (int i = 0; go && i < group.Ids.Count; i++)
            {
                int id = group.Ids[i];
                if (AABB.TestOverlap(ref _fat[id], ref aabb)) go = callback(id);
            }
        }
        _userQuery = null;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        _userRayCast = callback;
        _rayGoOn = true;
        _rayFraction = input.MaxFraction;
        _static.RayCast(_forwardRayCast, ref input);
        for (int g = 0; _rayGoOn && g < _groups.Count; g++)
        {
            var group = _groups[g];
            for (int i = 0; _rayGoOn && i < group.Ids.Count; i++)
            {
                int id = group.Ids[i];
                var box = RayBox(ref input, _rayFraction);
                if (!AABB.TestOverlap(ref _fat[id], ref box)) continue;
                var sub = new RayCastInput { Point1 = input.Point1, Point2 = input.Point2, MaxFraction = _rayFraction };
                Answer(callback(ref sub, id));
            }
        }
        _userRayCast = null;
    }

    public void ShiftOrigin(AetherVector2 newOrigin)
    {
        _static.ShiftOrigin(newOrigin);
        for (int id = 0; id < _entryCount; id++)
        {
            ref var e = ref _entries[id];
            if (!e.InUse) continue;
            _fat[id].LowerBound -= newOrigin;
            _fat[id].UpperBound -= newOrigin;
        }
    }

    private bool _queryGoOn;
    private bool _rayGoOn;
    private float _rayFraction;

    private bool ForwardQuery(int node)
    {
        _queryGoOn = _userQuery!(_static.GetUserData(node));
        return _queryGoOn;
    }

    private float ForwardRayCast(ref RayCastInput input, int node)
    {
        float answer = _userRayCast!(ref input, _static.GetUserData(node));
        Answer(answer);
        return answer;
    }

    private void Answer(float answer)
    {
        if (answer == 0f) _rayGoOn = false;
        else if (answer > 0f) _rayFraction = MathF.Min(_rayFraction, answer);
    }

    private static AABB RayBox(ref RayCastInput input, float fraction)
    {
        var a = input.Point1;
        var b = a + fraction * (input.Point2 - a);
        return new AABB(new AetherVector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new AetherVector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    private void BufferMove(int id)
    {
        ref var h = ref _hot[id];
        if (h.Moved) return;
        h.Moved = true;
        _moveBuffer.Add(id);
        if (h.Group >= 0) _groups[h.Group].MovedIds.Add(id);
    }

    /// <summary>Puts a shape in the static tree or in its body's group, by its body's type now.</summary>
    private void Place(int id, AABB aabb)
    {
        ref var e = ref _entries[id];
        ref var h = ref _hot[id];
        var body = e.Proxy.Fixture.Body;
        e.Body = body;
        if (body.BodyType == BodyType.Static)
        {
            h.TreeNode = _static.AddProxy(ref aabb);
            _static.SetUserData(h.TreeNode, id);
            _fat[id] = _static.GetFatAABB(h.TreeNode);
            return;
        }
        int g = GroupOf(body);
        var group = _groups[g];
        h.Group = g;
        e.Slot = group.Ids.Count;
        group.Ids.Add(id);
        if (h.Moved) group.MovedIds.Add(id);
    }

    private void Unplace(int id)
    {
        ref var e = ref _entries[id];
        ref var h = ref _hot[id];
        if (h.TreeNode >= 0)
        {
            _static.RemoveProxy(h.TreeNode);
            h.TreeNode = -1;
        }
        else if (h.Group >= 0)
        {
            var group = _groups[h.Group];
            if (h.Moved) group.MovedIds.Remove(id);
            int last = group.Ids[^1];
            group.Ids[e.Slot] = last;
            _entries[last].Slot = e.Slot;
            group.Ids.RemoveAt(group.Ids.Count - 1);
            if (group.Ids.Count == 0) DropGroup(h.Group);
            h.Group = -1;
        }
    }

    private int GroupOf(Body body)
    {
        for (int g = 0; g < _groups.Count; g++)
            if (_groups[g].Body == body) return g;
        var group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new Group();
        group.Body = body;
        group.AnyMoved = false;
        group.AllFresh = 0;
        group.MovedIds.Clear();
        _groups.Add(group);
        return _groups.Count - 1;
    }

    private void DropGroup(int g)
    {
        var group = _groups[g];
        int last = _groups.Count - 1;
        if (g != last)
        {
            var moved = _groups[last];
            _groups[g] = moved;
            foreach (int id in moved.Ids) _hot[id].Group = g;
        }
        _groups.RemoveAt(last);
        group.Body = null!;
        _spareGroups.Push(group);
    }

    /// <summary>The boxes around each group's moved shapes and around all of them.</summary>
    private void BoundGroups()
    {
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            var moved = group.MovedIds;
            group.AnyMoved = moved.Count > 0;
            if (group.AnyMoved) group.Moved = Bound(CollectionsMarshal.AsSpan(moved));
            if (group.AllFresh-- <= 0) BoundAll(group);
            else if (group.AnyMoved) group.All.Combine(ref group.Moved);
        }
    }

    private void BoundAll(Group group)
    {
        group.AllFresh = AllRefresh - 1;
        group.All = Bound(CollectionsMarshal.AsSpan(group.Ids));
    }

    /// <summary>
    /// The box around the fat boxes of <paramref name="ids"/> (at least one), each taken as its
    /// four bounds at once. It is only ever compared with, so that a zero's sign may come out
    /// otherwise than by Aether's combining changes nothing.
    /// </summary>
    private AABB Bound(ReadOnlySpan<int> ids)
    {
        var fat = _fat;
        var low = Unsafe.As<AABB, Vector128<float>>(ref fat[ids[0]]);
        var high = low;
        for (int i = 1; i < ids.Length; i++)
        {
            var box = Unsafe.As<AABB, Vector128<float>>(ref fat[ids[i]]);
            low = Vector128.MinNative(low, box);
            high = Vector128.MaxNative(high, box);
        }
        // Lanes: lower x, lower y, upper x, upper y.
        var bound = Vector128.ConditionalSelect(Vector128.Create(-1, -1, 0, 0).AsSingle(), low, high);
        return Unsafe.As<Vector128<float>, AABB>(ref bound);
    }

    private void PairWithStatic(Group group)
    {
        _candidates.Clear();
        _static.Query(_collectStatic, ref group.Moved);
        if (_candidates.Count <= MaxCandidatesForScan)
        {
            PairMovedWithCandidates(group, staticSecond: true);
            return;
        }
        var ids = group.MovedIds;
        for (int i = 0; i < ids.Count; i++)
        {
            int p = ids[i];
            _candidates.Clear();
            _static.Query(_collectStatic, ref _fat[p]);
            for (int k = 0; k < _candidates.Count; k++)
                if (IsNew(p, _candidates[k])) AddPair(p, _candidates[k], staticSecond: true);
        }
    }

    private bool CollectStatic(int node)
    {
        _candidates.Add(_static.GetUserData(node));
        return true;
    }

    private void PairWithGroup(Group group, Group other)
    {
        if (!AABB.TestOverlap(ref group.Moved, ref other.All)) return;
        // Only the other group's shapes within reach of this group's moved ones take part.
        CollectOverlapping(other.Ids, group.Moved);
        if (_candidates.Count > 0) PairMovedWithCandidates(group, staticSecond: false);
    }

    /// <summary>
    /// Makes <see cref="_candidates"/> the shapes of <paramref name="ids"/>, in their order, whose
    /// fat boxes overlap <paramref name="box"/> by Aether's test (not apart on either axis, either
    /// way), each tested on its four bounds at once: a static shape moved by code every step is
    /// tested against every shape of a long arm.
    /// </summary>
    private void CollectOverlapping(List<int> ids, AABB box)
    {
        _candidates.Clear();
        var fat = _fat;
        var crossed = Crossed(box);
        foreach (int q in ids)
            if (!Apart(Unsafe.As<AABB, Vector128<float>>(ref fat[q]), crossed)) _candidates.Add(q);
    }

    /// <summary>Pairs each moved shape of <paramref name="group"/> with each candidate it overlaps, if that is new.</summary>
    private void PairMovedWithCandidates(Group group, bool staticSecond)
    {
        int count = _candidates.Count;
        if (count == 0) return;
        // The candidates' boxes packed in a row, each tested on its four bounds at once.
        if (_candidateBoxes.Length < count) _candidateBoxes = new Vector128<float>[Math.Max(count, 2 * _candidateBoxes.Length)];
        var boxes = _candidateBoxes.AsSpan(0, count);
        var candidates = CollectionsMarshal.AsSpan(_candidates);
        for (int k = 0; k < boxes.Length; k++) boxes[k] = Unsafe.As<AABB, Vector128<float>>(ref _fat[candidates[k]]);
        var ids = CollectionsMarshal.AsSpan(group.MovedIds);
        for (int i = 0; i < ids.Length; i++)
        {
            int p = ids[i];
            var crossed = Crossed(_fat[p]);
            for (int k = 0; k < boxes.Length; k++)
                if (!Apart(boxes[k], crossed) && IsNew(p, candidates[k])) AddPair(p, candidates[k], staticSecond);
        }
    }

    /// <summary>A box's bounds turned about for <see cref="Apart"/>: its upper bounds first, then its lower.</summary>
    private static Vector128<float> Crossed(AABB box) => Vector128.Shuffle(Unsafe.As<AABB, Vector128<float>>(ref box), Vector128.Create(2, 3, 0, 1));

    /// <summary>
    /// Aether's overlap test on four bounds at once: two boxes are apart where one's lower bound
    /// lies beyond the other's upper bound, on either axis, either way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Apart(Vector128<float> box, Vector128<float> crossed)
    {
        var lowerLanes = Vector128.Create(-1, -1, 0, 0).AsSingle();
        var apart = Vector128.ConditionalSelect(lowerLanes, Vector128.GreaterThan(box, crossed), Vector128.GreaterThan(crossed, box));
        return Vector128.ExtractMostSignificantBits(apart) != 0;
    }

    /// <summary>
    /// Whether two overlapping shapes only began to overlap since the last pairing. Pairs that
    /// overlapped then were handed on then (or turned down, and nothing that could change that
    /// has touched them since), so Aether already holds their contact: handing them on again
    /// only has it search a body's contact list to find so, for every shape of a spinning body,
    /// every step. Aether's own broad phase hands them all on.
    /// </summary>
    private bool IsNew(int a, int b)
    {
        ref var ha = ref _hot[a];
        ref var hb = ref _hot[b];
        if (ha.Forced || hb.Forced) return true;
        ref var oldA = ref ha.Moved ? ref _previous[a] : ref _fat[a];
        ref var oldB = ref hb.Moved ? ref _previous[b] : ref _fat[b];
        return !AABB.TestOverlap(ref oldA, ref oldB);
    }

    /// <summary>
    /// Hands on every overlap of <paramref name="body"/>'s shapes at the next pairing, as if they
    /// were new: for a change Aether does not tell the broad phase of, such as a joint that kept
    /// two bodies from colliding being taken away.
    /// </summary>
    public void Retouch(Body body)
    {
        for (int id = 0; id < _entryCount; id++)
            if (_entries[id].InUse && _entries[id].Body == body) TouchProxy(id);
    }

    /// <summary>
    /// Whether Aether would make a contact between shapes of these bodies at all: one of them must
    /// be dynamic, and no joint between them may forbid it. Pairs it would turn down are not
    /// handed on: a climber's shoulders overlap its body on the hinge in dozens of places, and
    /// Aether searches a body's whole contact list for each pair before it turns one down.
    /// </summary>
    private static bool MayCollide(Body a, Body b)
    {
        if (a.BodyType != BodyType.Dynamic && b.BodyType != BodyType.Dynamic) return false;
        for (var edge = a.JointList; edge is not null; edge = edge.Next)
            if (edge.Other == b && !edge.Joint.CollideConnected) return false;
        return true;
    }

    private void AddPair(int a, int b, bool staticSecond)
    {
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        ref var pair = ref _pairs[_pairCount++];
        pair.Low = Math.Min(a, b);
        pair.High = Math.Max(a, b);
        // a is the moving side, b the static one when staticSecond.
        pair.Swap = staticSecond && pair.Low == b;
    }

    /// <summary>Aether's fat box: a margin all round, and twice the step's displacement ahead.</summary>
    private static AABB Fatten(AABB aabb, AetherVector2 displacement)
    {
        const float margin = nkast.Aether.Physics2D.Settings.AABBExtension;
        aabb.LowerBound.X -= margin;
        aabb.LowerBound.Y -= margin;
        aabb.UpperBound.X += margin;
        aabb.UpperBound.Y += margin;
        float dx = nkast.Aether.Physics2D.Settings.AABBMultiplier * displacement.X, dy = nkast.Aether.Physics2D.Settings.AABBMultiplier * displacement.Y;
        if (dx < 0f) aabb.LowerBound.X += dx;
        else aabb.UpperBound.X += dx;
        if (dy < 0f) aabb.LowerBound.Y += dy;
        else aabb.UpperBound.Y += dy;
        return aabb;
    }
}
