/*
 * Drives PhotoRecorder against a headless host, with and without a fake camera. Play starts the
 * feed, host steps deliver pictures to webCameTexture and the UI image, TakePhoto returns a still,
 * and Stop ends the feed and drops the texture. With no camera, the texture and the photo stay
 * null instead of throwing.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Replay;

public class PhotoRecorderTests
{
    [Fact]
    public void Without_a_camera_there_is_no_picture_and_no_photo()
    {
        using var host = HeadlessHost.Start();
        host.Camera = null;
        var photo = World.Create<PhotoRecorder>("Photo");
        photo.cameraRawImage = World.Create<UiTexture>("Image");
        photo.Play();
        host.Step(2);
        Assert.Null(photo.webCameTexture);
        Assert.Null(photo.cameraRawImage.Texture);
        Assert.Null(photo.TakePhoto());
    }

    [Fact]
    public void A_still_copies_the_live_picture_which_is_turned_upright()
    {
        using var host = HeadlessHost.Start();
        var device = new FakeCamera(64, 48, frontFacing: true, rotationDeg: 90);
        host.Camera = device;
        var photo = World.Create<PhotoRecorder>("Photo");
        photo.cameraRawImage = World.Create<UiTexture>("Image");
        photo.size = 64;
        photo.Play();
        host.Step(2);
        var live = photo.webCameTexture!;
        Assert.Same(live.Texture, photo.cameraRawImage.Texture);
        Assert.Equal(-1f, photo.cameraRawImage.Node.LocalScale.Y);
        // Adding 360 before the modulo lets -90 and 270 pass alike: a device turned by 90 degrees
        // needs the opposite turn.
        Assert.Equal(270f, (photo.cameraRawImage.Node.LocalEuler.Z + 360f) % 360f, 3);

        var still = photo.TakePhoto()!;
        Assert.Equal((64, 48), (still.Width, still.Height));
        Assert.Equal(live.Texture.Pixels, still.Pixels);
        // The still needs its own pixel array, since the live one changes with the next frame.
        Assert.NotSame(live.Texture.Pixels, still.Pixels);

        host.Step(1); // the live picture moves on, the still does not
        Assert.NotEqual(live.Texture.Pixels, still.Pixels);
        photo.Stop();
        Assert.False(device.Running);
        Assert.Null(photo.webCameTexture);
    }
}
