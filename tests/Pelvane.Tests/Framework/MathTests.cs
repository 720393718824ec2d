using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Framework;

public class GameEngineMathTests
{
    [Theory]
    [InlineData(480f, 320f, 640f, 0.5f, 1f, 0.75f)]
    [InlineData(800f, 320f, 640f, 0.5f, 1f, 1.25f)] // not clamped
    [InlineData(0f, 10f, 20f, 5f, 1f, 9f)]          // falling output
    public void ScaleValueWithSource(float v, float smin, float smax, float omin, float omax, float expected) =>
        Assert.Equal(expected, GameEngineMath.ScaleValueWithSource(v, smin, smax, omin, omax), 5);

    [Theory]
    [InlineData(800f, 320f, 640f, 0.5f, 1f, 1f)]
    [InlineData(100f, 320f, 640f, 0.5f, 1f, 0.5f)]
    [InlineData(480f, 320f, 640f, 0.5f, 1f, 0.75f)]
    public void ScaleValueWithSourceClamped(float v, float smin, float smax, float omin, float omax, float expected) =>
        Assert.Equal(expected, GameEngineMath.ScaleValueWithSourceClamped(v, smin, smax, omin, omax), 5);

    [Theory]
    [InlineData(0f, 1f)]     // sourceMin gives outputMax
    [InlineData(100f, 0f)]
    [InlineData(25f, 0.75f)]
    [InlineData(700f, -6f)]  // not clamped
    public void ScaleValueInvertedWithSource(float v, float expected) =>
        Assert.Equal(expected, GameEngineMath.ScaleValueInvertedWithSource(v, 0f, 100f, 1f, 0f), 5);

    [Theory]
    [InlineData(700f, 0f)]
    [InlineData(-50f, 1f)]
    [InlineData(25f, 0.75f)]
    public void ScaleValueInvertedWithSourceClamped(float v, float expected) =>
        Assert.Equal(expected, GameEngineMath.ScaleValueInvertedWithSourceClamped(v, 0f, 100f, 1f, 0f), 5);

    [Fact]
    public void RandomBoolChanceEnds()
    {
        using var host = HeadlessHost.Start(seed: 3);
        int half = 0;
        for (int i = 0; i < 2000; i++)
        {
            Assert.False(GameEngineMath.GetRandomBool(0));
            Assert.True(GameEngineMath.GetRandomBool(100));
            if (GameEngineMath.GetRandomBool()) half++;
        }
        Assert.InRange(half, 850, 1150);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 1f, 90f, 0f)]
    [InlineData(-1f, 0f, 180f, -90f)]
    [InlineData(0f, -1f, -90f, 180f)]
    public void Angles(float x, float y, float angle, float deprecated)
    {
        var v = new Vector2(x, y);
        Assert.Equal(angle, GameEngineMath.ToAngleD(v), 3);
        Assert.Equal(angle, GameEngineMath.VectorToAngle(v, false), 3);
        Assert.Equal(angle * MathF.PI / 180f, GameEngineMath.VectorToAngle(v, true), 4);
        Assert.Equal(deprecated, GameEngineMath.DeprecatedToAngleD(v), 3);
        var from = new Vector2(2f, 3f);
        Assert.Equal(angle, GameEngineMath.AngleFromToD(from, from + v), 3);
        Assert.Equal(deprecated, GameEngineMath.DeprecatedAngleFromToD(from, from + v), 3);
        Assert.Equal(180f - deprecated, GameEngineMath.DeprecatedAngle(from, from + v), 3);
        var back = GameEngineMath.AngleDToVector(angle);
        Assert.Equal(x, back.X, 4);
        Assert.Equal(y, back.Y, 4);
    }

    [Theory]
    [InlineData(170f, -170f, 20f)]
    [InlineData(-170f, 170f, 20f)]
    [InlineData(-10f, 10f, 20f)]
    [InlineData(0f, -90f, 90f)]
    [InlineData(30f, 100f, 70f)]
    [InlineData(-30f, -100f, 70f)]
    public void AngleDifference(float a, float b, float expected) =>
        Assert.Equal(expected, GameEngineMath.GetAngleDifferenceBetweenDAngles(a, b), 4);

    [Theory]
    [InlineData(10f, 20f, false, true)]  // top-left corner
    [InlineData(14f, 17f, false, true)]  // bottom-right corner
    [InlineData(12f, 21f, false, false)] // above the top
    [InlineData(12f, 21f, true, true)]
    [InlineData(9.5f, 16.5f, true, true)]
    [InlineData(15f, 18f, false, false)]
    public void LeftTopRectangle(float x, float y, bool withTolerance, bool inside)
    {
        var rc = new Rect(10f, 20f, 4f, 3f); // left 10, top 20, right 14, bottom 17
        var p = new Vector2(x, y);
        Assert.Equal(inside, withTolerance ? GameEngineMath.DoesLeftTopRectContainPoint(rc, p, 1f) : GameEngineMath.DoesLeftTopRectContainPoint(rc, p));
    }

    [Theory]
    [InlineData(7f, 6f, 5f)]    // 3 left of and 4 below the corner (10, 10)
    [InlineData(12f, 11f, 0f)]  // inside
    [InlineData(12f, 8f, 2f)]   // below the bottom edge
    [InlineData(17f, 12f, 3f)]  // right of the right edge
    [InlineData(17f, 19f, 5f)]  // beyond the far corner (14, 15)
    public void DistanceToRectangle(float x, float y, float expected) =>
        Assert.Equal(expected, GameEngineMath.DistancePointToRectangle(new Vector2(x, y), new Rect(10f, 10f, 4f, 5f)), 4);
}

public class GameEngineFixedRandomTests
{
    [Fact]
    public void KnownSequenceFromSeedZero()
    {
        var r = new GameEngineFixedRandom();
        r.Seed(0);
        Assert.Equal(new[] { 38, 7719, 21238 }, new[] { r.Random(), r.Random(), r.Random() });
    }

    [Fact]
    public void EmptyRangesStillAdvance()
    {
        var a = new GameEngineFixedRandom();
        var b = new GameEngineFixedRandom();
        a.Seed(0);
        b.Seed(0);
        Assert.Equal(5, a.Random(5, 5));
        Assert.Equal(9, a.Random(9, 2));
        Assert.Equal(1.5f, a.Random(1.5f, 1.5f));
        b.Random(); b.Random(); b.Random();
        Assert.Equal(b.holdrand, a.holdrand);
    }

    [Fact]
    public void RangesIncludeBothEnds()
    {
        var r = new GameEngineFixedRandom();
        r.Seed(12345);
        bool low = false, high = false;
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Random(3, 6);
            Assert.InRange(v, 3, 6);
            low |= v == 3;
            high |= v == 6;
            float f = r.Random(0.25f, 0.75f);
            Assert.InRange(f, 0.25f, 0.75f);
        }
        Assert.True(low && high);

        // first values after Seed(0) are r = 38 and 7719: from + r mod span
        r.Seed(0);
        Assert.Equal(10 + 38 % 11, r.Random(10, 20));
        Assert.Equal((7000 + 7719 % 3001) * 0.0001f, r.Random(0.7f, 1.0f), 5);
    }

    [Fact]
    public void Booleans()
    {
        var r = new GameEngineFixedRandom();
        r.Seed(0);
        // bit 16 of the state is the low bit of r: 38, 7719, 21238
        Assert.Equal(new[] { false, true, false }, new[] { r.RandomBool(), r.RandomBool(), r.RandomBool() });
        for (int i = 0; i < 1000; i++)
        {
            Assert.False(r.RandomBool(0));
            Assert.True(r.RandomBool(101));
        }
    }

    [Fact]
    public void SharedInstanceIsLazyAndSingle() => Assert.Same(GameEngineFixedRandom.Instance, GameEngineFixedRandom.Instance);
}

public class GameEngineMiscTests
{
    [Theory]
    [InlineData("Menu, Game", "game", true)]
    [InlineData("Menu , Ga me", "game", true)]
    [InlineData("Menu,Game", "Men", false)]
    [InlineData("", "game", false)]
    [InlineData("", "", false)]
    [InlineData(null, "game", false)]
    public void CommaSeparatedStringMatches(string? list, string item, bool expected) =>
        Assert.Equal(expected, GameEngineMisc.CommaSeparatedStringMatches(list, item));

    [Theory]
    [InlineData("", "a", "a")]
    [InlineData(null, "a", "a")]
    [InlineData("a", "b", "a,b")]
    public void AddStringList(string? list, string item, string expected) =>
        Assert.Equal(expected, GameEngineMisc.AddStringList(list, item));

    [Theory]
    [InlineData(0, "0 min")]
    [InlineData(1, "1 min")]
    [InlineData(60, "1 min")]
    [InlineData(61, "2 min")]
    [InlineData(120, "2 min")]
    public void GetMins(int seconds, string expected) => Assert.Equal(expected, GameEngineMisc.GetMins(seconds));

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DestroyChildObjects(bool unlink, bool delayed)
    {
        using var host = HeadlessHost.Start();
        var parent = World.Create("List");
        var children = new[] { World.Create("A", parent), World.Create("B", parent), World.Create("C", parent) };

        Assert.Equal(3, GameEngineMisc.DestroyChildObjects(parent, unlink, delayed, true));
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        Assert.Equal(unlink ? 0 : 3, parent.ChildCount);

        host.Step();
        Assert.All(children, c => Assert.Equal(!delayed, c.IsDestroyed));
        host.StepSeconds(0.15f);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.Equal(0, parent.ChildCount);
        Assert.False(parent.IsDestroyed);
        Assert.Equal(0, GameEngineMisc.DestroyChildObjects(null, true, false, false));
    }

    [Fact]
    public void CameraRectAndAtlasPart()
    {
        var rc = GameEngineMisc.GetCameraWorldRect(new Vector2(1f, 2f), 5f, 2f);
        Assert.Equal(new Rect(-9f, 7f, 20f, 10f), rc);
        Assert.True(GameEngineMath.DoesLeftTopRectContainPoint(rc, new Vector2(1f, 2f)));

        var sprite = new Sprite(new Texture(256, 128), new Rect(64, 32, 32, 64), new Vector2(0.5f, 0.5f));
        GameEngineMisc.SpriteAtlasOffsetScale(sprite, out var offset, out var scale);
        Assert.Equal(new Vector2(0.25f, 0.25f), offset);
        Assert.Equal(new Vector2(0.125f, 0.5f), scale);
    }
}
