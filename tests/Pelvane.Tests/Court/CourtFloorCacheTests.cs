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
        var green = CourtTextures.ArenaFloor(new Color(0.1f, 0.7f, 0.2f));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(red.IsAlive, "an earlier home colour's floor is still held");
        Assert.False(night.IsAlive, "the night floor is still held after the arena's was painted");
        // the one in use is shared, not painted again
        Assert.Same(green, CourtTextures.ArenaFloor(new Color(0.1f, 0.7f, 0.2f)));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Painted(Func<Texture> floor) => new(floor());
}
