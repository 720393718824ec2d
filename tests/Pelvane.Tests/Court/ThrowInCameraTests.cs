using System.Numerics;
using Pelvane.Engine;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.Court;

/// <summary>The camera frames a throw-in's taker and the court in front of him, at both ends and both sides.</summary>
public class ThrowInCameraTests
{
    [Theory]
    [InlineData(-14.5f, 2.5f)]
    [InlineData(14.5f, -2.5f)]
    [InlineData(4f, -7.6f)]
    [InlineData(-4f, 7.6f)]
    public void The_thrower_stands_well_inside_the_picture(float x, float z)
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        g.figuresPlay = true;
        g.outPos = new Vector3(x, 0f, z);
        // the human's team: it waits for the press, so the throw-in stands while the camera settles
        g.out_ = (int)Game.Out.Throwin1;
        g.prepareThrowin();
        int taker = g.hasBall;
        Assert.True(taker >= 0);
        m.Host.Step(240);
        Assert.NotEqual(0, g.throwin);
        Assert.Equal(taker, g.hasBall);

        var cam = g.mainCamera!;
        var size = App.Screen;
        var feet = g.stick[taker].Node.Position;
        foreach (var p in new[] { feet, feet + new Vector3(0f, 1.9f, 0f) })
        {
            var s = cam.WorldToScreen(p);
            Assert.True(s.Z > 0f);
            Assert.InRange(s.X / size.X, 0.2f, 0.8f);
            Assert.InRange(s.Y / size.Y, 0.05f, 0.85f);
        }
        // the view leads into the court, not out of it
        var centre = cam.WorldToScreen(new Vector3(0f, 0f, 0f));
        Assert.True(Math.Sign(centre.X - cam.WorldToScreen(feet).X) == Math.Sign(-x) || MathF.Abs(x) < 10f);
    }
}
