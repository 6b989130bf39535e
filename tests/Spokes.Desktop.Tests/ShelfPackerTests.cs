namespace Spokes.Desktop.Tests;

/// <summary>
/// The atlas the texts share: two texts given overlapping places would draw each other's
/// glyphs, and room that is never given back would fill the atlas in a long race.
/// </summary>
public sealed class ShelfPackerTests
{
    [Fact]
    public void Places_in_use_never_overlap_and_stay_inside_while_texts_come_and_go()
    {
        var packer = new ShelfPacker(256);
        var rng = new Random(7);
        var live = new List<(ShelfPacker.Place Place, int H)>();
        for (int step = 0; step < 5000; step++)
        {
            if (live.Count > 0 && rng.Next(3) == 0)
            {
                int k = rng.Next(live.Count);
                packer.Release(live[k].Place);
                live.RemoveAt(k);
                continue;
            }
            int w = rng.Next(4, 90), h = rng.Next(6, 40);
            if (!packer.TryPlace(w, h, out var p)) continue;
            Assert.InRange(p.Width, w, 256);
            Assert.InRange(p.X, 0, 256 - p.Width);
            Assert.InRange(p.Y, 0, 256 - h);
            foreach (var (o, oh) in live)
                Assert.False(p.X < o.X + o.Width && o.X < p.X + p.Width && p.Y < o.Y + oh && o.Y < p.Y + h, $"{p} {h} high overlaps {o} {oh} high");
            live.Add((p, h));
        }
        Assert.NotEmpty(live);
    }

    [Fact]
    public void A_clock_that_changes_for_ever_keeps_reusing_its_room_and_allocates_nothing()
    {
        Assert.True(Spokes.Tests.Shared.ThreadAllocations.Exact, Spokes.Tests.Shared.ThreadAllocations.NotExact);
        var packer = new ShelfPacker(512);
        var shown = new Queue<ShelfPacker.Place>(31);
        long before = 0;
        for (int tick = 0; tick < 10_000; tick++)
        {
            // Measured once the clock has opened its shelves and filled its room.
            if (tick == 100) before = GC.GetAllocatedBytesForCurrentThread();
            // A few seconds of clock texts stay cached, each a little wider or narrower; halfway
            // the clock grows (the window was made larger) and needs shelves of a new height.
            if (shown.Count == 30) packer.Release(shown.Dequeue());
            int w = 30 + tick % 3 * 4;
            int h = tick < 5000 ? 22 + tick % 2 : 38;
            if (!packer.TryPlace(w, h, out var p)) Assert.Fail($"no room at tick {tick}");
            shown.Enqueue(p);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(65, 10)]
    [InlineData(10, 65)]
    public void A_text_that_cannot_fit_gets_no_place(int width, int height) =>
        Assert.False(new ShelfPacker(64).TryPlace(width, height, out _));

    [Fact]
    public void When_the_atlas_is_full_there_is_no_place_until_one_is_given_back()
    {
        var packer = new ShelfPacker(64);
        var placed = new List<ShelfPacker.Place>();
        while (packer.TryPlace(32, 32, out var p)) placed.Add(p);
        Assert.Equal(4, placed.Count);
        packer.Release(placed[1]);
        Assert.False(packer.TryPlace(33, 30, out _));
        Assert.True(packer.TryPlace(20, 30, out var reused));
        Assert.Equal(placed[1], reused);
    }
}
