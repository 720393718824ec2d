using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Framework;

public class MiscCameraTests
{
    [Fact]
    public void The_main_orthographic_camera_gives_its_world_rect_and_no_camera_gives_none()
    {
        using var host = HeadlessHost.Start();
        host.Step();
        Assert.Equal(default, GameEngineMisc.GetMainCameraWorldRect());

        var cam = World.Create<Camera>("UiCamera");
        cam.IsMain = true;
        cam.Orthographic = true;
        cam.OrthoSize = 5f;
        cam.Node.Position = new Vector3(2f, 3f, -10f);
        var r = GameEngineMisc.GetMainCameraWorldRect();
        float half = 5f * 1136f / 640f;
        Assert.Equal(2f - half, r.X, 3);
        Assert.Equal(8f, r.Y, 3);
        Assert.Equal(2f * half, r.Width, 3);
        Assert.Equal(10f, r.Height, 3);
    }

    [Fact]
    public void A_material_shows_exactly_the_sprites_part_of_its_atlas()
    {
        var atlas = new Texture(64, 64);
        var sprite = new Sprite(atlas, new Rect(16, 32, 16, 16), new Vector2(0.5f, 0.5f));
        var m = new Material("M", Color.White);
        GameEngineMisc.SpriteFromAtlasToMaterial(sprite, m);
        Assert.Same(atlas, m.MainTexture);
        Assert.Equal(new Vector2(0.25f, 0.5f), m.TextureOffset);
        Assert.Equal(new Vector2(0.25f, 0.25f), m.TextureScale);
    }
}
