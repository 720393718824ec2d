using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class ScrollViewTests
{
    [Fact]
    public void Smoke()
    {
        using var host = HeadlessHost.Start();
        var f = SnapListFixture.Create(5);
        host.Step(2);
        Assert.Equal(5, f.View.pages);
        Assert.Equal(600f, f.View.itemSize);
        f.View.ScrollTo(2, false);
        host.Step(60);
        Assert.Equal(-1200f, f.Position, 2);
        Assert.Equal(2, f.View.CurrentPage());
        SnapListFixture.Drag(host, f.Centre, new Vector2(-200, 0), 30);
        host.Step(60);
        Assert.Equal(2, f.View.CurrentPage());
        SnapListFixture.Drag(host, f.Centre, new Vector2(-400, 0), 30);
        host.Step(60);
        Assert.Equal(3, f.View.CurrentPage());
        SnapListFixture.Drag(host, f.Centre, new Vector2(100, 0), 3);
        host.Step(60);
        Assert.Equal(2, f.View.CurrentPage());
        Assert.Equal(new[] { (2, (string?)"Card2"), (2, "Card2") }, f.Reports.GetRange(0, 2));
    }
}
