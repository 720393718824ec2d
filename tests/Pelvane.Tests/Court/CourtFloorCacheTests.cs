/*
 * Checks that CourtTextures holds on to one floor at a time and that a floor comes out the same
 * whether it is painted at once or on first read. The first test follows dropped floors through
 * weak references and forced collections. The second switches ContentWarmup.MakeOnRead, which all
 * code shares, and compares the pixels of both ways.
 */
using System.Runtime.CompilerServices;
using Pelvane.Engine;
using Xunit;

namespace Pelvane.Tests;

public class CourtFloorCacheTests
{
    [Fact]
    public void Only_the_floor_last_asked_for_is_kept()
    {
        var red = Painted(() => CourtTextures.ArenaFloor(new Color(0.8f, 0.1f, 0.1f)));
        var night = Painted(CourtTextures.GraveyardFloor);
        // Held by a strong reference, as this is the floor that must still be shared at the end.
        var green = CourtTextures.ArenaFloor(new Color(0.1f, 0.7f, 0.2f));
        // The first collection may only queue finalizers; the second, after they have run, frees
        // what they were keeping.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(red.IsAlive, "an earlier home colour's floor is still held");
        Assert.False(night.IsAlive, "the night floor is still held after the arena's was painted");
        // the one in use is shared, not painted again
        Assert.Same(green, CourtTextures.ArenaFloor(new Color(0.1f, 0.7f, 0.2f)));
    }

    [Fact]
    public void Floors_painted_on_first_read_come_out_as_painted_ahead()
    {
        var home = new Color(0.3f, 0.2f, 0.9f);
        try
        {
            ContentWarmup.MakeOnRead = true;
            var arena = CourtTextures.ArenaFloor(home);
            // Checked before Pixels is touched, because that read is what paints the floor.
            Assert.False(arena.Painted);
            Assert.Equal(("Arena Floor", 2048, 1152), (arena.Name, arena.Width, arena.Height));
            var arenaPixels = arena.Pixels;
            var night = CourtTextures.GraveyardFloor();
            Assert.False(night.Painted);
            Assert.Equal(("Graveyard Floor", 2048, 1152), (night.Name, night.Width, night.Height));
            var nightPixels = night.Pixels;

            ContentWarmup.MakeOnRead = false;
            var arenaAhead = CourtTextures.ArenaFloor(home);
            // Asking for the night floor pushed this one out, so the second is a new painting.
            // Were it the same object, the comparison below would hold the pixels against
            // themselves.
            Assert.NotSame(arena, arenaAhead);
            Assert.True(arenaPixels.AsSpan().SequenceEqual(arenaAhead.Pixels), "the arena floor differs when painted on first read");
            var nightAhead = CourtTextures.GraveyardFloor();
            Assert.NotSame(night, nightAhead);
            Assert.True(nightPixels.AsSpan().SequenceEqual(nightAhead.Pixels), "the night floor differs when painted on first read");
            Assert.Equal((night.Name, night.WrapU, night.Filter), (nightAhead.Name, nightAhead.WrapU, nightAhead.Filter));
        }
        finally { ContentWarmup.MakeOnRead = false; }
    }

    /// <summary>
    /// Kept out of line so that no hidden local in the caller holds the texture, which would keep
    /// it alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Painted(Func<Texture> floor) => new(floor());
}
